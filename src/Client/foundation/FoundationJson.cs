using System.Text.Json.Serialization;

namespace Client.Foundation;

/// <summary>
/// Compile-time JSON contracts of the system's own records. Being generated, they hold no reflection caches, and
/// only these types are ever mapped, so a script type never enters the JSON library's state.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(FomationConfigData))]
internal sealed partial class FoundationJson : JsonSerializerContext;
