using Engine.Rendering;

namespace App;

/// <summary>What the App's frame loop needs from a backend: one frame at a time, its renderer, and whether the player closed it.</summary>
internal interface IFrameHost : IDisposable
{
    IRenderBackend Renderer { get; }

    /// <summary>False runs frames as fast as they go; game time still moves one step per frame.</summary>
    bool Paced { get; set; }

    /// <summary>True once the player asked to close (never headless).</summary>
    bool CloseRequested { get; }

    /// <summary>Runs one frame of one fixed game step, waiting first when the host is paced.</summary>
    void Step();
}
