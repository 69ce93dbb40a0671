using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Animation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Presentation;

/// <summary>
/// A unit's animation driver over the engine's clip player: clips are asked for by meaning, and the clip events'
/// command text strikes, pauses, highlights, plays sounds or goes to the skill being cast. Event text comes from
/// downloadable assets, so only the commands named here run; anything else is logged once and ignored. Main thread only.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches CommandInfo by name.")]
public abstract partial class AnimatorMgr : Component
{
    public const string NormalAttackCommand = "normalAttack";
    public const string PauseCommand = "pause";
    public const string MusicCommand = "p_music";

    private static readonly HashSet<string> ReportedUnknown = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedProfiles = new(StringComparer.Ordinal);

    // The effect kinds by name, read once: parsing the name rebuilds the runtime's name table after every collection.
    private static readonly HashSet<string> EffectNames = new(Enum.GetNames<EffectTypeV2>(), StringComparer.Ordinal);
    private static readonly object?[] AttackArgs = new object?[4];
    private static readonly object?[] HighlightBody = new object?[2];

    // The strike's spark command, handed to the attack function for the length of the call (a strike allocates nothing).
    // Not copied with the object: a copy keeps the room its constructor made.
    [NonSerialized]
    private readonly List<CommandInfo> sparkCommand = new(1);

    // The names a random pick chooses from, by suffix list and clip name, made once: a death picks one in a tick.
    private static readonly Dictionary<string, Dictionary<string, string[]>> SuffixedNameSets = new(StringComparer.Ordinal);
    private static readonly string[] ClipNames = Enum.GetNames<AnimationClipNameEnum>();

    public NormalControl? owner;
    public AnimationClipNameEnum nameEnum;
    public List<CommandInfo> commands = [];
    public ISkill? curUseSkill;

    private ClipPlayer? player;

    /// <summary>The clip player this driver plays on (the unit assembly gives it).</summary>
    public ClipPlayer? Player
    {
        get => player;
        set => player = value;
    }

    /// <summary>What the driver plays now (the clip on the player's track); writing starts that clip with the current loop flag, empty clears the track.</summary>
    public virtual string? clipName
    {
        get => player?.CurrentName;
        set => player?.Play(value, player.Loop);
    }

    public abstract void SetAnimationClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args);

    public abstract void SetSkillAnimationClip(int skillIndex, ClipCompleteHandler? completion);

    /// <summary>Drops <paramref name="completion"/> when it is still the one the current clip will call (its owner is gone).</summary>
    public virtual void ForgetCompletion(ClipCompleteHandler completion)
    {
    }

    public virtual void Pause()
    {
        if (player is not null)
        {
            player.TimeScale = 0f;
        }
    }

    public virtual void Resume() => OnSwitchAnim();

    /// <summary>Normal attacks play at 1 + the owner's attack-speed rate, everything else at 1.</summary>
    public virtual void OnSwitchAnim()
    {
        if (player is not null)
        {
            player.TimeScale = nameEnum == AnimationClipNameEnum.normalAttack ? 1f + (owner?.AttackSpeedRate ?? 0f) : 1f;
        }
    }

    /// <summary>The first profile entry of that clip; none without a profile or entry.</summary>
    public Solider_Meta_Info.AnimationClipInfo? GetClipInfo(AnimationClipNameEnum clip)
    {
        if (owner?.solider_Meta_Info is { } profile)
        {
            foreach (var info in profile.animationInfos)
            {
                if (info.curAnimationName == clip)
                {
                    return info;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The event callback: parses the text, runs each command in order (the spark command only rides along with
    /// the strike), then hands the skill commands to the skill once.
    /// </summary>
    public void handleTriggerAnimationCommandPatch(object? state, int trackIndex, string? eventText)
    {
        _ = (state, trackIndex);
        if (string.IsNullOrEmpty(eventText))
        {
            return;
        }

        commands = ParseCached(eventText);
        var forSkill = SkillCommands(commands);
        foreach (var command in commands)
        {
            if (command.command == SkillManager.TriggerSparkCommand)
            {
                continue;
            }

            if (isSkillHurtCommand(command.command))
            {
                if (DebugManager.StaticDebugEnable)
                {
                    Debugger.Log("动画事件命令" + eventText);
                }

                continue;
            }

            RunCommand(command);
        }

        // One list per event text, made once and only read by the skill (and by the projectiles it fires).
        if (forSkill.Count > 0)
        {
            invokeSkill(forSkill);
        }
    }

    /// <summary>Hands skill commands to the skill being cast; without one they are logged once per unit and dropped.</summary>
    public void invokeSkill(List<CommandInfo> list)
    {
        if (curUseSkill is null)
        {
            ReportOnce("skill commands without a skill on " + UnitName);
            return;
        }

        curUseSkill.InvokeSkillCommand(list);
    }

    /// <summary>Skill command names: every effect kind, "tsfx" and "zp".</summary>
    public static bool isSkillHurtCommand(string name) =>
        name == FixNotiConst.tsfx || name == FixNotiConst.zp || EffectNames.Contains(name);

    /// <summary>Strikes through the owner's attack function, then raises its attack signal.</summary>
    public void normalAttack(CommandInfo info)
    {
        _ = info;
        if (owner?.attackFunction is not { } attack)
        {
            Debugger.Log(" this ? ");
            return;
        }

        CommandInfo? spark = null;
        foreach (var command in commands)
        {
            if (command.command == SkillManager.TriggerSparkCommand)
            {
                spark = command;
                break;
            }
        }

        AttackArgs[0] = owner;
        AttackArgs[1] = owner.curEnemy;
        AttackArgs[2] = clipName;
        if (spark is not null)
        {
            sparkCommand.Add(spark);
            AttackArgs[3] = sparkCommand;
        }

        try
        {
            attack(AttackArgs);
        }
        finally
        {
            // Shared arguments must not keep units (or script objects) alive.
            Array.Clear(AttackArgs);
            sparkCommand.Clear();
        }

        owner.attaskSignal?.Invoke(owner);
    }

    /// <summary>Heroes only: highlight, then "resume" after the given frames at 30 frames a second.</summary>
    public void pause(CommandInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (owner is not HeroControl hero)
        {
            return;
        }

        // The argument is read before the highlight goes on, so a bad one leaves nothing switched on.
        if (info.content.Length == 0 || !int.TryParse(info.content[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames))
        {
            Log.Error(UnitName + " pause needs a whole number of frames, got \"" + (info.content.Length == 0 ? string.Empty : info.content[0]) + "\"");
            return;
        }

        hero.WhenPauseNeedLight(true);
        Debugger.Log(hero.Name + " 主动技能开始蓄力 " + Engine.Timing.Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture) + " : " + frames.ToString(CultureInfo.InvariantCulture));
        TimerScheduler.Default.Once(frames * 0.033333335f, () =>
        {
            Debugger.Log(UnitName + " 主动技能开始结束 " + Engine.Timing.Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture));
            if (!IsNone(hero))
            {
                hero.WhenPauseNeedLight(false);
            }

            Messenger.Broadcast(FixNotiConst.resume);
        });
    }

    /// <summary>Makes the facade's messages this driver sends ahead, at battle load.</summary>
    public static void PrepareMessages() => AppFacade.Instance.PrepareMessage(FixNotiConst.hL, HighlightBody);

    /// <summary>Asks the highlight presentation for an effect on this unit.</summary>
    public void hL(CommandInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var name = info.content.Length > 0 ? info.content[0] : string.Empty;
        HighlightBody[0] = name;
        HighlightBody[1] = owner is null ? null : owner.Transform;
        try
        {
            AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, HighlightBody);
        }
        finally
        {
            // Delivered at once: the shared body must not keep the hero alive afterwards.
            Array.Clear(HighlightBody);
        }
    }

    /// <summary>A one-shot sound [family, clip] through the audio manager.</summary>
    public void p_music(CommandInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        AudioManagerV2.Instance.OnPlayMusic(info.content);
    }

    /// <summary>Forgets what was reported, so each battle reports its own bad data once.</summary>
    public static void ForgetReported()
    {
        ReportedUnknown.Clear();
        ReportedProfiles.Clear();
    }

    /// <summary>
    /// The common start of a clip request: records the clip, resolves its name and tells whether it is to be
    /// played; false when the driver has no player (a clip that does not loop is then over at once) or already plays it.
    /// </summary>
    protected bool BeginClip(AnimationClipNameEnum clip, ClipCompleteHandler? completion, object?[]? args, [NotNullWhen(true)] out ClipPlayer? target, out string name, out bool loop)
    {
        nameEnum = clip;
        name = ResolveName(clip, args, out loop);
        target = player;
        if (target is null)
        {
            CompleteWithoutPlayer(completion, loop);
            return false;
        }

        return name != clipName;
    }

    /// <summary>A driver with nothing to play on: a clip that does not loop is over at once, so whoever waits for it goes on.</summary>
    protected static void CompleteWithoutPlayer(ClipCompleteHandler? completion, bool loop)
    {
        if (!loop)
        {
            completion?.Invoke(null, 0, 0);
        }
    }

    /// <summary>A driver's own command by name; false when this driver has no such command.</summary>
    protected virtual bool RunOwnCommand(string name) => false;

    protected override void OnDisable()
    {
        if (player is not null)
        {
            player.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (player is not null)
        {
            player.Enabled = true;
        }
    }

    /// <summary>Builds at battle load the clip names this unit's profile picks among at random, so no clip request builds them.</summary>
    public void PrepareClipNames()
    {
        for (var clip = 0; clip < ClipNames.Length; clip++)
        {
            if (GetClipInfo((AnimationClipNameEnum)clip) is { curAnimationClipType: Solider_Meta_Info.CurAnimationClipType.Mutiply_Random } info)
            {
                _ = SuffixedNames(ClipNames[clip], info.paramters);
            }
        }
    }

    private static string[] SuffixedNames(string baseName, string suffixes)
    {
        if (!SuffixedNameSets.TryGetValue(suffixes, out var byName))
        {
            byName = new Dictionary<string, string[]>(StringComparer.Ordinal);
            SuffixedNameSets[suffixes] = byName;
        }

        if (!byName.TryGetValue(baseName, out var names))
        {
            var split = suffixes.Split(',');
            names = new string[split.Length];
            for (var i = 0; i < split.Length; i++)
            {
                names[i] = baseName + split[i];
            }

            byName[baseName] = names;
        }

        return names;
    }

    /// <summary>The clip name a request resolves to by the profile entry; without an entry the clip's own name (logged once).</summary>
    protected string ResolveName(AnimationClipNameEnum clip, object?[]? args, out bool loop)
    {
        var info = GetClipInfo(clip);
        var baseName = (uint)clip < (uint)ClipNames.Length ? ClipNames[(int)clip] : clip.ToString();
        if (info is null)
        {
            if (ReportedProfiles.Add(UnitName))
            {
                Log.Warning(UnitName + " has no profile entry for clip " + baseName + "; its clips play by their own names");
            }

            loop = clip is AnimationClipNameEnum.run or AnimationClipNameEnum.stand or AnimationClipNameEnum.charge or AnimationClipNameEnum.win;
            return clip is AnimationClipNameEnum.normalAttack or AnimationClipNameEnum.skill && args is [string given, ..] ? given : baseName;
        }

        loop = info.needLoop;
        switch (info.curAnimationClipType)
        {
            case Solider_Meta_Info.CurAnimationClipType.Single:
                return baseName;
            case Solider_Meta_Info.CurAnimationClipType.Mutiply_Random:
                var names = SuffixedNames(baseName, info.paramters);
                return names[SkillManager.Instance.PresentationRange(0, names.Length)];
            case Solider_Meta_Info.CurAnimationClipType.Mutiply_Specifiy:
                return args is [string name, ..] ? name : baseName;
            default:
                return string.Empty;
        }
    }

    private void RunCommand(CommandInfo command)
    {
        switch (command.command)
        {
            case NormalAttackCommand:
                normalAttack(command);
                return;
            case PauseCommand:
                pause(command);
                return;
            case FixNotiConst.hL:
                hL(command);
                return;
            case MusicCommand:
                p_music(command);
                return;
        }

        if (!RunOwnCommand(command.command))
        {
            ReportOnce("unknown animation command \"" + command.command + "\" on " + GetType().Name);
        }
    }

    private string UnitName => owner is null || IsNone(owner) ? Name : owner.Name;

    private static void ReportOnce(string message)
    {
        if (ReportedUnknown.Add(message))
        {
            Log.Error(message);
        }
    }
}
