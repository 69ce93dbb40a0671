using System.Text.Json;
using Client.Foundation;

namespace Client.ScriptHost;

/// <summary>
/// The JSON object mapper's hook for a script domain: its generic read-into-object operation fills hot types too,
/// through contracts this domain owns, so dropping the domain drops what the mapper learnt of its types.
/// </summary>
public static class ScriptJsonMapper
{
    /// <summary>Registers the mapper's generic read (from text) with the domain's redirections.</summary>
    public static void Register(ScriptDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        domain.Redirections.Fill(static map => map.Register(
            typeof(JsonSaver).GetMethod(nameof(JsonSaver.DeserializeObject))!,
            typeof(ScriptJsonMapper).GetMethod(nameof(DeserializeObject))!));
    }

    /// <summary>The mapper's read as the script calls it: a hot type reads its public fields and properties.</summary>
    public static T? DeserializeObject<T>(JsonSaver saver, string text)
    {
        ArgumentNullException.ThrowIfNull(saver);
        var domain = ScriptRuntimeManager.appdomain;
        if (domain == null || !domain.IsHotType(typeof(T)))
        {
            return saver.DeserializeObject<T>(text);
        }

        return JsonSerializer.Deserialize<T>(text, domain.Memo<Contracts>().Options);
    }

    /// <summary>This domain's contract cache.</summary>
    public sealed class Contracts
    {
        public JsonSerializerOptions Options { get; } = new() { IncludeFields = true };
    }
}
