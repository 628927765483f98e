using System.Text.Json.Serialization;
using Twofold.Desktop.Services;
using Twofold.Desktop.Window;

namespace Twofold.Desktop.Storage;

/// <summary>
/// The serializer code for the desktop's small files, generated at build time: the native program has no
/// reflection to serialize with, and the build's trim and AOT analysis refuses any serializer call that needs it.
/// </summary>
// Indented, for a player who looks into the file.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, NewLine = "\n")]
[JsonSerializable(typeof(WindowPlacement))]
[JsonSerializable(typeof(LocalReviewService.Record))]
internal sealed partial class DesktopJson : JsonSerializerContext;
