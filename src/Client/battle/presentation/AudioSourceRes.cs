using Engine.Audio;
using Engine.Core;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// One sound slot of <see cref="AudioManagerV2"/>, and the component UI objects carry to sound when they appear
/// (show) or are clicked (click). Main thread only.
/// </summary>
public sealed class AudioSourceRes : Component
{
    /// <summary>When a UI object's <see cref="Clip"/> sounds.</summary>
    public enum MyAudioType
    {
        click = 0,
        show = 1,
    }

    public int ID;
    public AudioSource? Source;
    public bool IsUser;
    public AudioClip? Clip;
    public MyAudioType audioType = MyAudioType.show;

    // Scaled game time at which the slot's sound counts as over; the manager frees the slot then.
    internal double releaseAt;

    private Button? button;
    private Action? onClick;

    protected override void OnEnable()
    {
        if (audioType == MyAudioType.show && Clip is not null)
        {
            AudioManagerV2.Instance.PlaySound(Clip);
        }
    }

    protected override System.Collections.IEnumerator? Start()
    {
        if (audioType == MyAudioType.click && GetComponent<Button>() is { } b)
        {
            button = b;
            onClick ??= PlayClip;
            button.onClick.Add(onClick);
        }

        return null;
    }

    protected override void OnDisable()
    {
        if (button is not null && onClick is not null)
        {
            button.onClick.Remove(onClick);
            button = null;
        }
    }

    protected override void OnDestroy()
    {
        if (audioType == MyAudioType.show && Clip is not null && AudioManagerV2.IsExist())
        {
            AudioManagerV2.Instance.StopSound(ID);
        }
    }

    private void PlayClip()
    {
        if (Clip is not null)
        {
            AudioManagerV2.Instance.PlaySound(Clip);
        }
    }
}
