using System.Text.Json.Serialization;

namespace Edgewise.Game.Progress;

/// <summary>
/// The serializer setup of the saved file: public fields, in declaration order, pretty-printed. Generated
/// at build time, so the save path does no reflection and stays the same on every platform.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, IncludeFields = true)]
[JsonSerializable(typeof(JsonGeneralData))]
internal sealed partial class ProgressJson : JsonSerializerContext
{
}
