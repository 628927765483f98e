namespace Twofold;

/// <summary>What a cell's entry in <see cref="Playfield.block"/> asks its block to do next.</summary>
public static class ActionCode
{
    public const int None = 0;
    public const int SlideLeft = 1;
    public const int SlideRight = 2;
    public const int SlideUp = 3;
    public const int SlideDown = 4;
    public const int Fall = 5;
}
