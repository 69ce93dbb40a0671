/*
 * Checks the battle's sounds and music through the headless host's record of audio events.
 * AudioManagerV2 has twenty sound slots and one background source; tests call it directly or
 * broadcast p_music, then read the play and stop events. The constructor fills the static resource
 * pool and game data that the manager relies on, and Dispose replaces the game data again. Names
 * that point outside the music folders must play nothing and leave a log line.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Audio;
using Engine.Messaging;

namespace Client.Tests.Battle.Presentation;

public sealed class AudioManagerTests : IDisposable
{
    private readonly BattleFixture fixture = new();

    public AudioManagerTests()
    {
        // Content is served and the resource pool initialised before any test first reads
        // AudioManagerV2.Instance.
        BattleContent.Serve();
        CurLevelResPool.Instance = new CurLevelResPool();
        CurLevelResPool.Instance.Init();
        // The player's switches live in gameData, which is null in a bare GameDataManager, so one
        // is supplied here.
        GameDataManager.Instance = new GameDataManager { gameData = new GameData() };
    }

    public void Dispose()
    {
        // The manager is static, so switches and volumes changed by a test would otherwise reach
        // the next one.
        GameDataManager.Instance = new GameDataManager();
        fixture.Dispose();
    }

    [Fact]
    public void TwentySoundsFillTheSlotsAndTheTwentyFirstTakesSlotZeroOver()
    {
        var audio = AudioManagerV2.Instance;
        var clip = AudioClip.Create("beep", 22050, 1, 22050);
        for (var i = 0; i < 20; i++)
        {
            audio.PlaySound(clip);
        }

        // The first sound gets id 2, so slots 0 to 19 hold ids 2 to 21.
        Assert.Equal(Enumerable.Range(2, 20), audio.audioObj.Select(s => s.ID));
        Assert.All(audio.audioObj, s => Assert.True(s.IsUser));
        audio.PlaySound(clip);
        // With no slot free, the next sound takes slot 0 and id 22, while slot 1 keeps id 3.
        Assert.Equal(22, audio.audioObj[0].ID);
        Assert.Equal(3, audio.audioObj[1].ID);
        Assert.Equal(21, Plays().Count(e => e.ObjectName.StartsWith(AudioManagerV2.SlotPrefix, StringComparison.Ordinal)));
        Assert.Equal("audioobj0", Plays().Last().ObjectName);

        // The clip lasts a second of game time; then every slot is free, and a freed id stops nothing.
        fixture.Host.StepFrames(32);
        Assert.All(audio.audioObj, s => Assert.False(s.IsUser));
        // Id 5 was held by slot 3, which has finished. The id no longer names a playing sound, so
        // no stop event may appear.
        audio.StopSound(5);
        Assert.DoesNotContain(fixture.Host.Audio.Events, e => e.Kind == AudioEventKind.Stop);
        audio.PlaySound(clip);
        // Slot 0 is the first free one again, but ids go on counting, so an old id cannot stop a
        // newer sound.
        Assert.Equal(23, audio.audioObj[0].ID);
        audio.StopSound(23);
        Assert.False(audio.audioObj[0].IsUser);
        Assert.Contains(fixture.Host.Audio.Events, e => e.Kind == AudioEventKind.Stop && e.ObjectName == "audioobj0");
    }

    // "p_music" [family, name] -> the clip played (none), and the error line.
    [Theory]
    [InlineData("skill", "cast", "cast", null)]
    [InlineData("normalAttack", "hit", "hit", null)]
    [InlineData("beforeDead", "cast", null, AudioManagerV2.NoSoundClip)]
    [InlineData("skill", "missing", null, AudioManagerV2.NoSoundClip)]
    [InlineData("skill", "../skill/cast", null, "battle sound name refused")]
    [InlineData("skill", "/Music/Battle/skill/cast", null, "battle sound name refused")]
    [InlineData("loud", "cast", null, "no sound family \"loud\"")]
    public void PlayMusicMessagesPlayTheFamilysClipOrNothing(string family, string name, string? played, string? error)
    {
        // Reading Instance creates the manager, which must be listening before the broadcast.
        _ = AudioManagerV2.Instance;
        Messenger.Broadcast(FixNotiConst.p_music, new[] { family, name });
        // Sent twice to tell errors logged each time from the one logged once; a good name must
        // play both times.
        Messenger.Broadcast(FixNotiConst.p_music, new[] { family, name });
        Assert.Equal(played is null ? [] : new[] { played, played }, Plays().Select(e => e.ClipName));
        if (error is not null)
        {
            // An unknown family is said once; the other faults every time.
            Assert.Equal(family == "loud" ? 1 : 2, fixture.Log.Errors.Count(e => e.Contains(error, StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void ThePlayersSwitchesSilenceMusicAndSounds()
    {
        var audio = AudioManagerV2.Instance;
        GameDataManager.Instance.gameData!.bSoundEnable = false;
        // The sound switch silences direct calls and p_music messages alike.
        audio.PlaySound(AudioClip.Create("beep", 100, 1, 22050));
        Messenger.Broadcast(FixNotiConst.p_music, new[] { "skill", "cast" });
        Assert.Empty(Plays());

        GameDataManager.Instance.gameData.bMusicEnable = false;
        audio.PlayBgAudio(FixAudioDefine.path_ectype);
        Assert.Empty(Plays());
        Assert.False(audio.audioBackground!.IsPlaying);

        GameDataManager.Instance.gameData.bMusicEnable = true;
        GameDataManager.Instance.bMusicValue = 0.7f;
        // Switching music back on does not start the track refused earlier; it has to be asked for
        // again.
        audio.BackgroundSoundChange();
        Assert.False(audio.audioBackground.IsPlaying);
        audio.PlayBgAudio(FixAudioDefine.path_ectype);
        var music = Assert.Single(Plays());
        // The background source loops and takes its volume from bMusicValue at the moment it
        // starts.
        Assert.Equal((AudioManagerV2.BackgroundName, FixAudioDefine.path_ectype, 0.7f, true), (music.ObjectName, music.ClipName, music.Volume, music.Loop));

        // The same clip again only refreshes the volume; switching music off stops it.
        GameDataManager.Instance.bMusicValue = 0.2f;
        audio.PlayBgAudio(FixAudioDefine.path_ectype);
        Assert.Single(Plays());
        Assert.Equal(0.2f, audio.audioBackground.Volume);
        GameDataManager.Instance.gameData.bMusicEnable = false;
        audio.BackgroundSoundChange();
        Assert.False(audio.audioBackground.IsPlaying);
    }

    /// <summary>
    /// Three ways out of the folder: a parent step, a rooted path and a drive prefix. Each is
    /// refused before playing, with one error.
    /// </summary>
    [Theory]
    [InlineData("../BgMusic/40")]
    [InlineData("/Music/BgMusic/40")]
    [InlineData("C:40")]
    public void AMusicNameThatLeavesTheFolderPlaysNothing(string name)
    {
        AudioManagerV2.Instance.PlayBgAudio(name);
        Assert.Empty(Plays());
        Assert.Single(fixture.Log.Errors, e => e.Contains("music name refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The host's record grows over the whole test, so counts include earlier plays; stop events
    /// are left out.
    /// </summary>
    private List<AudioEvent> Plays() => [.. fixture.Host.Audio.Events.Where(e => e.Kind == AudioEventKind.Play)];
}
