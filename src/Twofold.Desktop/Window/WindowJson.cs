using System.Text.Json.Serialization;

namespace Twofold.Desktop.Window;

/// <summary>
/// The serializer code for the window's place, generated at build time: the native program has no reflection to
/// serialize with, and the build's trim and AOT analysis refuses any serializer call that needs it.
/// </summary>
// Indented, for a player who looks into the file.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, NewLine = "\n")]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowJson : JsonSerializerContext;
