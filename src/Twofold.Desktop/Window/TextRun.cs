using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// A piece of text ready for raylib: its NUL-terminated UTF-8 bytes and its measured size at the font's base size.
/// It re-encodes only when handed a different string, so steady frames draw without allocating.
/// </summary>
internal sealed unsafe class TextRun
{
    private string source = "";
    private byte[] bytes = [0];

    public TextRun() { }
    public TextRun(Font font, string text) => Set(font, text);

    /// <summary>Width and height at the font's base size.</summary>
    public Vector2 Size { get; private set; }
    public bool IsEmpty => source.Length == 0;
    /// <summary>The text it holds.</summary>
    public string Text => source;

    public void Set(Font font, string text)
    {
        if (ReferenceEquals(text, source)) return;
        source = text;
        var count = Encoding.UTF8.GetByteCount(text);
        if (bytes.Length < count + 1) bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        bytes[count] = 0;
        fixed (byte* p = bytes) Size = Raylib.MeasureTextEx(font, (sbyte*)p, font.BaseSize, 0);
    }

    /// <summary>Width at <paramref name="size"/> pixels.</summary>
    public float Width(Font font, float size) => Size.X * size / font.BaseSize;

    /// <summary>Draws with the top-left corner at <paramref name="topLeft"/>, snapped to whole pixels for sharp edges.</summary>
    public void Draw(Font font, Vector2 topLeft, float size, Color color)
    {
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, at, size, 0, color);
    }
}
