using System.Globalization;
using System.Text.Json;

namespace Twofold;

/// <summary>The look of the window: today's dark one, a light one, and one of high contrast.</summary>
public enum ThemeName { Dark, Light, HighContrast }

/// <summary>
/// The player's preferences: advertising on or off, the animation speed, reduced motion and the theme. They are kept
/// in a document of their own beside the save, which new games never wipe; the sound stays under its own key in the
/// save, as it always was, so that an older version keeps reading it. A missing document means the defaults; a
/// damaged one is kept aside with one line, and a value it holds that this version does not know (a newer version's)
/// is left at its default.
/// </summary>
public sealed class Preferences : GameComponent
{
    public const string DocumentName = "preferences.json";
    /// <summary>The fastest animation speed: game frames played per displayed frame's worth of time.</summary>
    public const int MaxSpeed = 3;

    /// <summary>Advertising may show: the banner, interstitials and rewarded ads.</summary>
    public bool ads = true;
    /// <summary>1, 2 or 3: as many fixed game frames play in the time of one, so the game and its replay stay the same.</summary>
    public int speed = 1;
    /// <summary>No pulses, flashes or slides of the panel; blocks still move, faster.</summary>
    public bool reduceMotion;
    public ThemeName theme;

    // The document could not be written: told once.
    private bool saveFailed;

    public override void Start() => Load();

    /// <summary>The theme as the document names it.</summary>
    public static string NameOf(ThemeName t) => t switch
    {
        ThemeName.Light => "light",
        ThemeName.HighContrast => "high-contrast",
        _ => "dark",
    };

    /// <summary>The theme as the card names it.</summary>
    public static string CaptionOf(ThemeName t) => t switch
    {
        ThemeName.Light => "Light",
        ThemeName.HighContrast => "High contrast",
        _ => "Dark",
    };

    public void SetAds(bool on)
    {
        if (ads == on) return;
        ads = on;
        Scene.Log.Log(on ? "Ads are switched on" : "Ads are switched off");
        Save();
    }

    /// <summary>1×, 2×, 3×, then 1× again.</summary>
    public void NextSpeed()
    {
        speed = speed % MaxSpeed + 1;
        Scene.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Animation speed {speed}x"));
        Save();
    }

    public void SetReduceMotion(bool on)
    {
        if (reduceMotion == on) return;
        reduceMotion = on;
        Scene.Log.Log(on ? "Reduce motion is on" : "Reduce motion is off");
        Save();
    }

    /// <summary>Dark, light, high contrast, then dark again.</summary>
    public void NextTheme()
    {
        theme = (ThemeName)(((int)theme + 1) % 3);
        Scene.Log.Log("Theme " + NameOf(theme));
        Save();
    }

    /// <summary>The preferences as their document holds them.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteBoolean("ads", ads);
            w.WriteNumber("speed", speed);
            w.WriteBoolean("reduceMotion", reduceMotion);
            w.WriteString("theme", NameOf(theme));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Save() => DocumentWrite.Save(Scene, DocumentName, ToJson(), ref saveFailed, "the preferences hold for this run");

    private void Load()
    {
        var documents = Scene.Services.Documents;
        var text = documents.Read(DocumentName, out var damage);
        if (text != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    Read(doc.RootElement);
                    return;
                }
                damage = "it is not a JSON object";
            }
            catch (JsonException)
            {
                damage = "it is not valid JSON";
            }
        }
        if (damage == null) return;
        var where = documents.Location(DocumentName);
        if (documents.SetAside(DocumentName, out var error) is { } kept)
            Scene.Log.Warn($"Cannot load {where}: {damage}; kept it as {kept} and the preferences start as they were at first");
        else
        {
            saveFailed = true;
            Scene.Log.Warn($"Cannot load {where}: {damage}; cannot move it aside either ({error}), so the preferences start as they were at first, for this run only");
        }
    }

    // Each value stands alone: one this version does not know keeps its default, and the others still count.
    private void Read(JsonElement root)
    {
        if (root.TryGetProperty("ads", out var a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False) ads = a.GetBoolean();
        if (root.TryGetProperty("speed", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var n) && n is >= 1 and <= MaxSpeed)
            speed = n;
        if (root.TryGetProperty("reduceMotion", out var m) && m.ValueKind is JsonValueKind.True or JsonValueKind.False) reduceMotion = m.GetBoolean();
        if (root.TryGetProperty("theme", out var t) && t.ValueKind == JsonValueKind.String)
            foreach (var name in Enum.GetValues<ThemeName>())
                if (t.ValueEquals(NameOf(name))) theme = name;
    }
}
