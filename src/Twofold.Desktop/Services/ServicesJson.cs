using System.Text.Json.Serialization;

namespace Twofold.Desktop.Services;

/// <summary>
/// The serializer code for the review's answer, generated at build time: the native program has no reflection to
/// serialize with, and the build's trim and AOT analysis refuses any serializer call that needs it.
/// </summary>
// Indented, for a player who looks into the file.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, NewLine = "\n")]
[JsonSerializable(typeof(LocalReviewService.Record))]
internal sealed partial class ServicesJson : JsonSerializerContext;
