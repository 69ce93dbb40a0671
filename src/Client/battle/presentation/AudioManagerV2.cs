using Client.Battle.Model;
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Presentation;

/// <summary>
/// The one audio manager of the run: looping background music on "backgroundaudio" and one-shot sounds through 20
/// slots made once ("audioobj0".."audioobj19"; with every slot busy the next sound takes slot 0 over), plus the
/// battle's "p_music" requests by sound family. The player's music and sound switches are honoured. Kept across
/// scenes; disabling it releases it. Main thread only.
/// </summary>
public sealed class AudioManagerV2 : Component
{
    /// <summary>The object's name: the class's full name as the script knows it.</summary>
    public const string ObjectName = "Audio.AudioManagerV2";
    public const string BackgroundName = "backgroundaudio";
    public const string SlotPrefix = "audioobj";
    public const string NoBackground = "PlayBackgroundSound() audioBackground == null";
    public const string NoClip = "clip == null";
    public const string NoSoundClip = "PlaySound() clip == null";

    public static int audioObjLength = 20;

    private static AudioManagerV2? instance;
    private static readonly string[] SlotNames = MakeSlotNames();

    public bool PlayOrStop = true;
    public float bMusicValue = 0.5f;
    public float bSoundValue = 0.5f;
    public bool PlayOrStopEffect = true;
    public AudioClip? bgClip;
    public AudioSourceRes[] audioObj = [];
    public AudioSource? audioBackground;
    public int uID = 1;

    private readonly HashSet<string> reportedTypes = new(StringComparer.Ordinal);
    private Action<string[]>? onPlayMusic;
    private bool released;

    /// <summary>The manager: the cached one, one in the scene, or a new one on "Audio.AudioManagerV2"; kept across scenes.</summary>
    public static AudioManagerV2 Instance
    {
        get
        {
            if (IsNone(instance))
            {
                instance = SceneObject.FindObjectOfType<AudioManagerV2>()
                    ?? new SceneObject(ObjectName).AddComponent<AudioManagerV2>();
                SceneObjectExtension.KeepAcrossScenes(instance.SceneObject);
            }

            return instance!;
        }
    }

    /// <summary>True when a manager exists.</summary>
    public static bool IsExist() => !IsNone(instance) || SceneObject.FindObjectOfType<AudioManagerV2>() is not null;

    /// <summary>Plays the clip "Music/BgMusic/" + <paramref name="name"/> as the music; a name with ".." or a rooted form plays nothing.</summary>
    public void PlayBgAudio(string name)
    {
        if (!BattleResourceName.IsPlainRelative(name))
        {
            Log.Error("music name refused: " + name);
            return;
        }

        PlayBackgroundSound(HotResources.Load<AudioClip>(FixAudioDefine.bg_prePath + "/" + name));
    }

    /// <summary>Makes <paramref name="clip"/> the looping music; a clip of the same name as the current one only refreshes the volume.</summary>
    public void PlayBackgroundSound(AudioClip? clip)
    {
        if (IsNone(audioBackground))
        {
            Log.Error(NoBackground);
            return;
        }

        if (clip is null)
        {
            Log.Error(NoClip);
            return;
        }

        var source = audioBackground!;
        if (source.Clip is { } current && current.Name == clip.Name)
        {
            RefreshMusicVolume();
            if (PlayOrStop && !source.IsPlaying)
            {
                source.Play();
            }

            return;
        }

        bgClip = clip;
        source.Clip = clip;
        source.Loop = true;
        RefreshMusicVolume();
        if (PlayOrStop)
        {
            source.Play();
        }
    }

    /// <summary>Applies the player's music switch and volume to the playing music.</summary>
    public void BackgroundSoundChange()
    {
        if (IsNone(audioBackground))
        {
            Log.Error(NoBackground);
            return;
        }

        RefreshMusicVolume();
    }

    public void StopBackgroundSound()
    {
        if (IsNone(audioBackground))
        {
            Log.Error("StopBackgroundSound() audioBackground == null");
            return;
        }

        audioBackground!.Stop();
    }

    /// <summary>Plays the music again; false without a music source.</summary>
    public bool ReplayBackgroundSound()
    {
        if (IsNone(audioBackground))
        {
            Log.Error("ReplayBackgroundSound() audioBackground == null");
            return false;
        }

        audioBackground!.Play();
        return true;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on the first free slot (else slot 0, cutting its sound off) with a new id;
    /// the slot is free again once the clip's length has passed in game time. Nothing plays with the sound switch off.
    /// </summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Error(NoSoundClip);
            return;
        }

        ReadSoundSettings();
        if (!PlayOrStopEffect || audioObj.Length == 0)
        {
            return;
        }

        var slot = audioObj[0];
        for (var i = 0; i < audioObj.Length; i++)
        {
            if (!audioObj[i].IsUser)
            {
                slot = audioObj[i];
                break;
            }
        }

        var source = slot.Source!;
        source.Volume = bSoundValue;
        slot.IsUser = true;
        source.Clip = clip;
        uID++;
        slot.ID = uID;
        slot.releaseAt = Engine.Timing.Time.TimeSinceStart + clip.Length;
        source.Play();
    }

    /// <summary>Stops and frees the slot playing the sound of that id; an id whose slot is already free does nothing.</summary>
    public void StopSound(int id)
    {
        ReadSoundSettings();
        foreach (var slot in audioObj)
        {
            if (slot.ID == id && slot.IsUser)
            {
                slot.Source?.Stop();
                slot.IsUser = false;
                return;
            }
        }
    }

    /// <summary>A battle sound request [family name, clip name]: the clip from the battle's cache of that family.</summary>
    public void OnPlayMusic(string[] content)
    {
        if (content is not { Length: >= 2 })
        {
            Log.Error("p_music needs a sound family and a clip name");
            return;
        }

        // Names first, from a table of our own: the enum's tables may be dropped in a collection and rebuilt mid-swing.
        if (!Client.Battle.Skills.SkillDataV2.TryName(content[0], out musicType type)
            && (!Enum.TryParse(content[0], false, out type) || !Enum.IsDefined(type)))
        {
            // Once per family name: a clip row with a bad family would otherwise fill the log every swing.
            if (reportedTypes.Add(content[0]))
            {
                Log.Error("p_music: no sound family \"" + content[0] + "\"");
            }

            return;
        }

        ReadSoundSettings();
        PlaySound(CurLevelResPool.Instance.LoadMusicRes(type, content[1]));
    }

    protected override void Awake()
    {
        SceneObject.AddComponent<AudioListener>();
        var background = new SceneObject(BackgroundName);
        background.Transform.SetParent(Transform, false);
        audioBackground = background.AddComponent<AudioSource>();
        audioBackground.PlayOnAwake = false;
        audioBackground.Loop = true;
        audioBackground.Volume = FixAppConst.AudioVolume;
        audioObj = new AudioSourceRes[audioObjLength];
        for (var i = 0; i < audioObj.Length; i++)
        {
            var obj = new SceneObject(i < SlotNames.Length ? SlotNames[i] : SlotPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            obj.Transform.SetParent(Transform, false);
            var source = obj.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = false;
            source.Volume = FixAppConst.AudioVolume;
            var slot = obj.AddComponent<AudioSourceRes>();
            slot.Source = source;
            slot.IsUser = false;
            slot.ID = i;
            audioObj[i] = slot;
        }

        Debugger.Log("加载音效完成");
    }

    protected override void OnEnable()
    {
        onPlayMusic ??= OnPlayMusic;
        Messenger.AddListener(FixNotiConst.p_music, onPlayMusic);
    }

    // Frees the slots whose sound is over; a time per slot instead of a routine per sound keeps a sound free of allocations.
    protected override void Update()
    {
        var now = Engine.Timing.Time.TimeSinceStart;
        foreach (var slot in audioObj)
        {
            if (slot.IsUser && now >= slot.releaseAt)
            {
                slot.IsUser = false;
            }
        }
    }

    protected override void OnDisable()
    {
        if (onPlayMusic is not null)
        {
            Messenger.RemoveListener(FixNotiConst.p_music, onPlayMusic);
        }

        if (released)
        {
            return;
        }

        released = true;
        foreach (var slot in audioObj)
        {
            if (!IsNone(slot))
            {
                Destroy(slot.SceneObject);
            }
        }

        audioObj = [];
        Destroy(SceneObject);
        Debugger.Log("释放音效完成");
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static string[] MakeSlotNames()
    {
        var names = new string[20];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = SlotPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }

    // The player's switch and volume, read before every music refresh; kept as read, so switching music off silences it.
    private void RefreshMusicVolume()
    {
        if (GameDataManager.Instance.gameData is { } data)
        {
            PlayOrStop = data.bMusicEnable;
            bMusicValue = GameDataManager.Instance.bMusicValue;
        }

        var source = audioBackground!;
        source.Volume = bMusicValue;
        if (!PlayOrStop && source.IsPlaying)
        {
            source.Stop();
        }
    }

    private void ReadSoundSettings()
    {
        if (GameDataManager.Instance.gameData is { } data)
        {
            PlayOrStopEffect = data.bSoundEnable;
            bSoundValue = GameDataManager.Instance.bSoundValue;
        }
    }
}
