using System.Numerics;

namespace Twofold.Platform;

/// <summary>A text label on a scene object.</summary>
public sealed class TextLabel
{
    private readonly Func<int, string>? format;
    private string shownText = "";
    private int number;
    private bool numberPending;

    /// <param name="format">How <see cref="SetNumber"/> prints a number; none prints the digits.</param>
    public TextLabel(SceneObject owner, Func<int, string>? format = null)
    {
        Owner = owner;
        this.format = format;
    }

    public SceneObject Owner { get; }

    /// <summary>The text shown. A number set by <see cref="SetNumber"/> is formatted here, once, when first read.</summary>
    public string text
    {
        get
        {
            if (numberPending)
            {
                numberPending = false;
                shownText = format?.Invoke(number) ?? number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return shownText;
        }
        set
        {
            numberPending = false;
            shownText = value;
        }
    }

    /// <summary>Shows <paramref name="n"/> in the label's own format. The string is built only when
    /// someone reads <see cref="text"/>, so frames that nobody draws (headless play) build none.</summary>
    public void SetNumber(int n)
    {
        number = n;
        numberPending = true;
    }
}

/// <summary>A button: interactable or not, with the press handler bound to it by name.</summary>
public sealed class Button
{
    private readonly Func<bool>? enabled;

    /// <param name="enabled">Whether the button takes presses; none, and it always does.</param>
    public Button(SceneObject owner, string handlerName, Action onPress, Vector2 size = default, Func<bool>? enabled = null)
    {
        Owner = owner;
        HandlerName = handlerName;
        OnPress = onPress;
        this.size = size;
        this.enabled = enabled;
    }

    public SceneObject Owner { get; }
    public string HandlerName { get; }
    public Action OnPress { get; }
    /// <summary>Whether the button takes a press now: asked at every press and every draw, so it is never a frame behind.</summary>
    public bool interactable => enabled?.Invoke() ?? true;
    /// <summary>Width and height in world units, centred on the owner; a button of no size takes no pointer.</summary>
    public Vector2 size;

    /// <summary>Whether the world point lies on the button.</summary>
    public bool Contains(Vector3 world)
    {
        if (size.X <= 0 || size.Y <= 0) return false;
        var p = Owner.position;
        return MathF.Abs(world.X - p.X) <= size.X / 2 && MathF.Abs(world.Y - p.Y) <= size.Y / 2;
    }

    /// <summary>A press as the player makes it: only a shown, interactable button reacts.</summary>
    public bool Press()
    {
        if (!interactable || !Owner.activeInHierarchy) return false;
        OnPress();
        return true;
    }
}

/// <summary>An image whose picture can be swapped; pictures are named, the renderer knows how to draw them.</summary>
public sealed class ImageWidget
{
    public ImageWidget(SceneObject owner, string picture)
    {
        Owner = owner;
        this.picture = picture;
    }

    public SceneObject Owner { get; }
    public string picture;
}
