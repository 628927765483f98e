using System.Numerics;
using System.Text.Json;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The how-to-play card. F1 or the "?" button beside the settings button opens it; F1, Esc, Enter, Space, its
/// close button or a click beside the card closes it. While it is up it takes every click and key, so nothing
/// beneath changes. It opens by itself once, at a first start; that it was shown is kept in a document of its
/// own, which new games never wipe.
/// </summary>
public sealed class Help : GameComponent, ICover
{
    public const string DocumentName = "help.json";

    /// <summary>The "?" button, left of the settings button and right of the score, above the bonus label.</summary>
    public static readonly Vector3 ButtonCentre = new(2.42f, 6.0f, 0);
    public static readonly Vector2 CardCentre = new(0, 0.35f), CardSize = new(6.6f, 11.0f);
    public static readonly Vector3 CloseCentre = new(0, CardCentre.Y - CardSize.Y / 2 + 0.62f, 0);
    public static readonly Vector2 CloseSize = new(3.2f, 0.78f);

    /// <summary>The card is up.</summary>
    public bool open;
    /// <summary>The help was shown once, in this run or an earlier one.</summary>
    public bool shown;

    public Button HelpButton = null!, CloseHelpButton = null!;
    /// <summary>The card and its close button; shown while the help is up.</summary>
    public SceneObject card = null!;

    public bool Covering => open;

    public override void Start()
    {
        card = gameObject.GetChild(0);
        card.SetActive(false);
        shown = ReadShown();
        if (!shown && Scene.Config.HelpAtFirstStart) Open();
    }

    /// <summary>Press handler of the "?" button: the card opens once nothing else holds the player.</summary>
    public void OpenHelp()
    {
        Scene.Log.Log("Help button is pressed");
        Ask();
    }

    private Action? openCard;

    /// <summary>Opens the card in its turn (<see cref="CardQueue"/>).</summary>
    public void Ask() => Scene.CardQueue.Open(openCard ??= Open);

    /// <summary>Press handler of the card's close button.</summary>
    public void CloseHelp() => Close();

    public void Open()
    {
        if (open) return;
        open = true;
        card.SetActive(true);
        if (shown) return;
        shown = true;
        var documents = Scene.Services.Documents;
        if (!documents.Write(DocumentName, "{\"shown\": true}\n", out var error))
            Scene.Log.Warn($"Cannot save {documents.Location(DocumentName)}: {error}; the help opens again at the next start");
    }

    public void Close()
    {
        open = false;
        card.SetActive(false);
    }

    public bool Take(FrameInput input, Camera camera)
    {
        if (!open)
        {
            if (!input.KeyPressed(Key.F1)) return false;
            // Over the game's own cards, which hold the board still, the help opens at once; elsewhere in its turn,
            // which may be this very frame.
            var scene = Scene;
            if (!scene.BestScores.open && !scene.Confirmation.open)
            {
                Ask();
                return false;
            }
            Open();
            return true;
        }
        if (input.KeyPressed(Key.F1) || input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space))
            Close();
        else if (input.released)
        {
            var at = camera.ScreenToWorld(input.screenPosition);
            if (CloseHelpButton.Contains(at) || !Inside(at, CardCentre, CardSize)) Close();
        }
        return true;
    }

    public bool Reaches(Button button) => button == CloseHelpButton;

    /// <summary>Whether the world point lies on the box of <paramref name="size"/> round <paramref name="centre"/>, edges included.</summary>
    public static bool Inside(Vector3 at, Vector2 centre, Vector2 size) =>
        MathF.Abs(at.X - centre.X) <= size.X / 2 && MathF.Abs(at.Y - centre.Y) <= size.Y / 2;

    /// <summary>Whether the help was shown in an earlier run: a missing or damaged record means not yet.</summary>
    private bool ReadShown()
    {
        var documents = Scene.Services.Documents;
        var text = documents.Read(DocumentName, out var damage);
        if (text != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("shown", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    return v.GetBoolean();
                damage = "it holds no \"shown\": true or false";
            }
            catch (JsonException)
            {
                damage = "it is not valid JSON";
            }
        }
        if (damage == null) return false;
        // Kept aside as every damaged file of ours is; the next showing writes a good one.
        var where = documents.Location(DocumentName);
        Scene.Log.Warn(documents.SetAside(DocumentName, out var error) is { } kept
            ? $"Cannot load {where}: {damage}; kept it as {kept} and the help counts as not shown yet"
            : $"Cannot load {where}: {damage}; cannot move it aside either ({error}), so the help counts as not shown yet");
        return false;
    }
}
