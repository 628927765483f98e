using System.Diagnostics.CodeAnalysis;

// The scene layer's members are upper camel, but for these few that read as fields do, in lower camel: the whole game
// is written against them, so they keep their names.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.Component.gameObject", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.SceneObject.childCount", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.SceneObject.activeSelf", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.SceneObject.activeInHierarchy", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.SceneObject.position", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.TextLabel.text", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.Camera.aspect", Justification = "The scene layer's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Platform.Button.interactable", Justification = "The scene layer's own name")]
