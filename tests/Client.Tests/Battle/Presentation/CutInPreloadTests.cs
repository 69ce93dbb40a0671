using System.Collections;
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Messaging;

namespace Client.Tests.Battle.Presentation;

public sealed class CutInPreloadTests : IDisposable
{
    private readonly BattleFixture battle = new();

    // The portrait art decodes to megabytes; loaded with the battle, the first cut-in only instantiates it.
    private const long MostBytesOfAShow = 1 << 20;

    public void Dispose() => battle.Dispose();

    [Fact]
    public void TheFirstCutInShowsArtLoadedWithTheBattle()
    {
        var shows = new List<(int Hero, long Bytes, bool Shown)>();
        long before = 0;
        Action paused = () =>
        {
            CastCacheWarmUp.RunIfCollected();
            before = GC.GetAllocatedBytesForCurrentThread();
        };
        Action<ArrayList> shown = list => shows.Add((
            (int)list[0]!,
            GC.GetAllocatedBytesForCurrentThread() - before,
            UILiHuiManager.Instance.showUnit?.liHui is not null));
        try
        {
            FightRun.Play(1, tamper: _ =>
            {
                // Added after the cut-in manager's own listener, so this runs once the portrait is up.
                Messenger.AddListener(FixNotiConst.pause, paused);
                Messenger.AddListener(FixNotiConst.lihui, shown);
            });
        }
        finally
        {
            // The messenger is process-wide: a listener left on "lihui" would make later casts wait for a cut-in.
            Messenger.RemoveListener(FixNotiConst.pause, paused);
            Messenger.RemoveListener(FixNotiConst.lihui, shown);
        }

        Assert.NotEmpty(shows);
        var first = shows[0];
        Assert.True(first.Shown, "the cut-in showed no portrait");
        Assert.True(first.Bytes < MostBytesOfAShow, "the first cut-in of hero " + first.Hero + " allocated " + first.Bytes + " bytes");
    }
}
