using System.Text.Json.Serialization;

namespace Platform.Assets;

/// <summary>
/// The manifest's JSON, generated at build time: the boot reads a manifest before anything else uses
/// the serializer, and the reflection-based one spends tens of milliseconds setting itself up first.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(PackageManifest))]
internal sealed partial class ManifestJson : JsonSerializerContext;
