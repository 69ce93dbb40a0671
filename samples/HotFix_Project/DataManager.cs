/*
 * Offers a coroutine that raises a static counter before and after its single yield.
 */
using System.Collections;

public sealed class DataManager
{
    public static DataManager Instance { get; } = new();

    public static int NoticeSteps;

    public IEnumerator GetLoginNotice_Enumer()
    {
        // Runs at the first MoveNext, not when the method is called.
        NoticeSteps++;
        yield return null;
        NoticeSteps++;
    }
}
