using System.Text.Json.Serialization;

namespace Edgewise.Game.Sdk;

/// <summary>The serializer setup of the SDK's own small files, generated at build time.</summary>
[JsonSerializable(typeof(StoredUser))]
internal sealed partial class SdkJson : JsonSerializerContext
{
}
