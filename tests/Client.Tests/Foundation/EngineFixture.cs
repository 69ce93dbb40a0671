using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Resources;

namespace Client.Tests.Foundation;

/// <summary>A headless engine over temporary folders, with the built-in resources read from the streaming folder.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Folders = new FoldersFixture();
        Host = HeadlessHost.Start();
        Resources.Provider = new FolderResourceProvider(Folders.Streaming);
        Tree = new InstalledTree(Folders);
    }

    public FoldersFixture Folders { get; }

    public HeadlessHost Host { get; }

    public InstalledTree Tree { get; }

    /// <summary>Steps frames until the condition holds (file reads finish on worker threads), at most a few thousand.</summary>
    public void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 5000 && !done(); i++)
        {
            Host.StepFrames(1);
            if (!done())
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(done(), "condition not reached");
    }

    public void Dispose()
    {
        SceneObjectExtension.ClearKeptObjects();
        Host.StepFrames(1);
        Host.Dispose();
        Resources.Reset();
        ResourceBundle.AssetResolver = Resources.Load;
        Folders.Dispose();
    }
}
