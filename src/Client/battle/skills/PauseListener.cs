using Client.Foundation;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// The "pause" and "resume" listeners of a manager that passes them on to everything it holds: added once and
/// removed once, instead of every held item growing and shrinking the messenger's lists by itself.
/// </summary>
internal sealed class PauseListener(Action pause, Action resume)
{
    private bool listening;

    public void Listen()
    {
        if (listening)
        {
            return;
        }

        listening = true;
        Messenger.AddListener(FixNotiConst.pause, pause);
        Messenger.AddListener(FixNotiConst.resume, resume);
    }

    public void Stop()
    {
        if (!listening)
        {
            return;
        }

        listening = false;
        Messenger.RemoveListener(FixNotiConst.pause, pause);
        Messenger.RemoveListener(FixNotiConst.resume, resume);
    }
}
