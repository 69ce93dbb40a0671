namespace Client.ScriptHost;

/// <summary>The six steps the update hub delivers to hosted behaviours.</summary>
internal enum HubStep
{
    Update,
    LateUpdate,
    FixedUpdate,
    AfterRender,
    SceneLoaded,
    DrawGui,
}
