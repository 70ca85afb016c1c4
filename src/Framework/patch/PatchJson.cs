using System.Text.Json.Serialization;

namespace FrameWork;

/// <summary>
/// The boot's JSON documents (version reply, notices, metadata list), generated at build time: the
/// reflection-based serializer spends tens of milliseconds setting itself up on its first use.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PatchInfo))]
[JsonSerializable(typeof(PatchNotice))]
[JsonSerializable(typeof(AotMetaElement))]
internal sealed partial class PatchJson : JsonSerializerContext;
