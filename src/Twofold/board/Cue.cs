namespace Twofold;

/// <summary>The sound effects: one for each of the board's sound cues (<see cref="Playfield.sound1"/> to
/// <see cref="Playfield.sound4"/>), and a short "no" for a shot that a full column refuses.</summary>
public enum Cue { Landing, Slide, Milestone, Booster, Refused }
