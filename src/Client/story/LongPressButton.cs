using Engine.Core;
using Engine.Timing;

namespace Client.Story;

/// <summary>
/// A press-and-hold repeat button: held, it signals every <see cref="timerLimit"/> seconds once its idle timer has
/// passed ten limits. That idle timer also runs between presses, so the first repeat of a press comes between one
/// and eleven limits after it (0.1 s to 1.1 s with the default).
/// </summary>
public sealed class LongPressButton : Component
{
    private bool pressed;

    public float timer;
    public float idDownTimer;
    public float timerLimit = 0.1f;
    public Action<LongPressButton>? onClickStartTriggerSignal;
    public Action<LongPressButton>? onPressStartTirggerSignal;

    /// <summary>Held down; setting it to false after true zeroes both timers.</summary>
    public bool isOnPress
    {
        get => pressed;
        set
        {
            if (pressed && !value)
            {
                timer = 0f;
                idDownTimer = 0f;
            }

            pressed = value;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        idDownTimer += dt;
        if (!(idDownTimer > timerLimit * 10f))
        {
            return;
        }

        if (!pressed)
        {
            idDownTimer = 0f;
            return;
        }

        timer += dt;
        if (timer > timerLimit)
        {
            timer = 0f;
            onPressStartTirggerSignal?.Invoke(this);
        }
    }

    private void OnPress(bool down)
    {
        if (down)
        {
            pressed = true;
        }
        else
        {
            isOnPress = false;
        }
    }

    private void OnClick()
    {
        isOnPress = false;
        onClickStartTriggerSignal?.Invoke(this);
    }
}
