namespace Client.ScriptHost;

/// <summary>
/// One entry of the script API policy. <see cref="Target"/> is a namespace ("System.IO.*"), a type
/// ("System.IO.MemoryStream"), a member ("System.Environment::Exit") or a kind of code ("&lt;pointer types&gt;").
/// </summary>
internal sealed record ScriptApiRule(string Target, bool Allowed, string Reason);
