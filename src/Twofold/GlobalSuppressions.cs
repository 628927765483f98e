using System.Diagnostics.CodeAnalysis;

// The game's fields are lower camel. These few are upper camel by design: three flags, and the references to the
// widgets each component works with (set up as the scene is built, and named after them); the review flow's two
// fields carry a leading underscore. Code, tests and tools name them as they stand.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Playfield.OneBlock", Justification = "A flag of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Playfield.TwoBlocks", Justification = "A flag of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Playfield.DoForAll", Justification = "A flag of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Button1.DeleteBlockButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Button2.SwapBlockButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Button3.BackBlockButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Button4.SettingButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.ButtonsOption.RestartButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.ButtonsOption.GetBonusButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.ButtonsOption.RateAppButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.CloseOptions.CloseOptionsButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Sound.SoundButton", Justification = "A widget reference of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.ScreenWidth.DefaultResolution", Justification = "A setting of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.ScreenWidth.WidthOrHeight", Justification = "A setting of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.InAppReview._reviewManager", Justification = "A field of the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.InAppReview._playReviewInfo", Justification = "A field of the design")]
// The widget references added since, named as those of the design are.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Sound.Switch", Justification = "A widget reference")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Hint.HintButton", Justification = "A widget reference")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Help.HelpButton", Justification = "A widget reference")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.Help.CloseHelpButton", Justification = "A widget reference")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.BestScores.ShowButton", Justification = "A widget reference")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.BestScores.CloseButton", Justification = "A widget reference")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.BestScores.WatchButtons", Justification = "Widget references")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.BestScores.CopyButtons", Justification = "Widget references")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Twofold.OpenCode.OpenCodeButton", Justification = "A widget reference")]
