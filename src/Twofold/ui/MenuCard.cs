using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// A card of the game's own over everything, opened in its turn (<see cref="CardQueue"/>) from a panel button or a key:
/// while it is up it takes every click and key. Tab, Shift+Tab and the arrows move its focus ring, Enter or Space press
/// the focused button; Esc, its own key, its close button or a click beside the card close it.
/// </summary>
public abstract class MenuCard : GameComponent, ICover
{
    /// <summary>The card is up.</summary>
    public bool open;
    public Button ShowButton { get; internal set; } = null!;
    public Button CloseButton { get; internal set; } = null!;
    /// <summary>The card and its buttons; shown while the card is up.</summary>
    public SceneObject card = null!;
    public FocusRing focus = null!;
    private Action? openCard;

    public abstract Vector2 CardCentre { get; }
    public abstract Vector2 CardSize { get; }
    /// <summary>The key that opens the card and closes it again.</summary>
    protected abstract Key OwnKey { get; }
    /// <summary>What the log says when the card is asked for.</summary>
    protected abstract string AskedLine { get; }
    /// <summary>The card's buttons in focus order, its close button last.</summary>
    protected abstract Button[] Buttons();

    public bool Covering => open;

    public override void Start()
    {
        card = gameObject.GetChild(0);
        card.SetActive(false);
        focus = new FocusRing(Buttons());
    }

    /// <summary>Asks for the card: it opens once nothing else holds the player.</summary>
    public void Ask()
    {
        Scene.Log.Log(AskedLine);
        if (open) return;
        Scene.CardQueue.Open(openCard ??= Open);
    }

    public void Open()
    {
        if (open) return;
        open = true;
        card.SetActive(true);
        focus.Reset(Focus0);
    }

    /// <summary>Where the focus starts.</summary>
    protected virtual Button Focus0 => CloseButton;

    public void Close()
    {
        open = false;
        card.SetActive(false);
    }

    public bool Take(FrameInput input, Camera camera)
    {
        if (!open)
        {
            if (input.KeyPressed(OwnKey)) Ask();
            return false;
        }
        if (input.KeyPressed(Key.Escape) || input.KeyPressed(OwnKey)) Close();
        else if (!focus.Take(input) && input.released)
        {
            var at = camera.ScreenToWorld(input.screenPosition);
            if (!Help.Inside(at, CardCentre, CardSize)) Close();
            else
                foreach (var b in focus.Order)
                    if (b.Contains(at))
                    {
                        b.Press();
                        break;
                    }
        }
        return true;
    }

    public bool Reaches(Button button)
    {
        foreach (var b in focus.Order)
            if (b == button) return true;
        return false;
    }
}

/// <summary>The preferences: sound, ads, animation speed, reduce motion and theme, each a button that changes it.</summary>
public sealed class PreferencesCard : MenuCard
{
    public static readonly Vector2 Centre = new(0, 0.4f), Size = new(5.8f, 7.3f);
    public static readonly Vector2 RowSize = new(4.8f, 0.74f);
    /// <summary>The rows' centres, top first: sound, ads, speed, motion, theme; then the close button.</summary>
    public static readonly float[] RowY = [2.55f, 1.65f, 0.75f, -0.15f, -1.05f];
    public const float CloseY = -2.4f;

    /// <summary>The sound switch's row: the same setting as the panel's switch and M, still under its own key.</summary>
    public Button SoundButton { get; internal set; } = null!;
    public Button AdsButton { get; internal set; } = null!;
    public Button SpeedButton { get; internal set; } = null!;
    public Button MotionButton { get; internal set; } = null!;
    public Button ThemeButton { get; internal set; } = null!;

    public override Vector2 CardCentre => Centre;
    public override Vector2 CardSize => Size;
    protected override Key OwnKey => Key.CtrlComma;
    protected override string AskedLine => "Preferences button is pressed";
    protected override Button[] Buttons() => [SoundButton, AdsButton, SpeedButton, MotionButton, ThemeButton, CloseButton];
    protected override Button Focus0 => SoundButton;

    public void ShowPreferences() => Ask();
    public void ClosePreferences() => Close();
    public void PreferSound() => Scene.Sound.SoundAction();
    public void PreferAds() => Scene.Preferences.SetAds(!Scene.Preferences.ads);
    public void PreferSpeed() => Scene.Preferences.NextSpeed();
    public void PreferMotion() => Scene.Preferences.SetReduceMotion(!Scene.Preferences.reduceMotion);
    public void PreferTheme() => Scene.Preferences.NextTheme();
}

/// <summary>What the games played came to (<see cref="Statistics"/>), beside the best scores.</summary>
public sealed class StatisticsCard : MenuCard
{
    public static readonly Vector2 Centre = new(0, 0.3f), Size = new(6.2f, 9.2f);
    public static readonly float CloseY = Centre.Y - Size.Y / 2 + 0.62f;

    public override Vector2 CardCentre => Centre;
    public override Vector2 CardSize => Size;
    protected override Key OwnKey => Key.T;
    protected override string AskedLine => "Statistics button is pressed";
    protected override Button[] Buttons() => [CloseButton];

    public void ShowStatistics() => Ask();
    public void CloseStatistics() => Close();
}
