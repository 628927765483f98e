namespace Twofold;

/// <summary>The four sound effects, one for each of the board's sound cues (<see cref="Playfield.sound1"/> to <see cref="Playfield.sound4"/>).</summary>
public enum Cue { Landing, Slide, Milestone, Booster }
