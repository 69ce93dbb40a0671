/// <summary>Static helpers the host calls by name.</summary>
public static partial class GameTools
{
    /// <summary>Which reminders are due (by <see cref="RubyType"/> value).</summary>
    public static HashSet<int> dueReminders = [1, 3];

    /// <summary>How often each reminder was asked about.</summary>
    public static Dictionary<int, int> reminderQuestions = [];

    public static bool GetRubyReminderView(int rubyType)
    {
        reminderQuestions[rubyType] = reminderQuestions.GetValueOrDefault(rubyType) + 1;
        return dueReminders.Contains(rubyType);
    }
}
