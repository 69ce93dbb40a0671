/*
 * Queues an empty callback to run on a pool thread.
 */
namespace Refused.ThreadPoolEscape;

public static class Background
{
    public static void Queue() => System.Threading.ThreadPool.QueueUserWorkItem(_ => { });
}
