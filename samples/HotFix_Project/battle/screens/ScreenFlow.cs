/// <summary>
/// The script's screens in turn: the title, the battle, the result, and back to the title. With the environment
/// variable HOTFIX_AUTOPLAY set to 1 the title starts the battle by itself and the run ends a second after the
/// result is shown (for runs without a player; the host decides how fast frames follow each other).
/// </summary>
public sealed class ScreenFlow
{
    public const string AutoplayVariable = "HOTFIX_AUTOPLAY";

    /// <summary>Set to "heroes", the title opens the hero screen by itself (for screenshots of it).</summary>
    public const string ShowVariable = "HOTFIX_SHOW";

    /// <summary>Set to 1, the title plays the story by itself and the run ends when the story does.</summary>
    public const string StoryVariable = "HOTFIX_STORY";

    private readonly bool autoplay = Environment.GetEnvironmentVariable(AutoplayVariable) == "1";
    private bool showHeroes = Environment.GetEnvironmentVariable(ShowVariable) == "heroes";
    private readonly bool storyAutoplay = Environment.GetEnvironmentVariable(StoryVariable) == "1";
    private float resultShown;

    public FirstScreen? Title { get; private set; }

    public BattleScreen? Battle { get; private set; }

    public ResultScreen? Result { get; private set; }

    public HeroScreen? Heroes { get; private set; }

    public StoryScreen? Story { get; private set; }

    /// <summary>How many stories were played to their end.</summary>
    public int StoriesPlayed { get; private set; }

    /// <summary>How many battles were played to their result.</summary>
    public int BattlesPlayed { get; private set; }

    public static ScreenFlow Start()
    {
        var flow = new ScreenFlow();
        flow.ShowTitle();
        return flow;
    }

    public void Tick(int frame)
    {
        Title?.Tick(frame);
        TickStory();
        if (Title is not null && ((autoplay && BattlesPlayed == 0) || Title.StartButton is { Clicks: > 0 }))
        {
            StartBattle();
        }

        if (Result is { BackButton.Clicks: > 0 })
        {
            ShowTitle();
        }

        if (Title is { HeroButton.Clicks: > 0 } || (Title is not null && showHeroes))
        {
            showHeroes = false;
            Title.Close();
            Title = null;
            Heroes = HeroScreen.Show();
        }

        Heroes?.Tick();
        if (Heroes is { BackButton.Clicks: > 0 })
        {
            Heroes.Close();
            Heroes = null;
            ShowTitle();
        }

        if (Result is not null && autoplay)
        {
            resultShown += Engine.Timing.Time.DeltaTime;
            if (resultShown > 1f)
            {
                Engine.Core.Application.Quit();
            }
        }

        Battle?.Tick();
        if (Battle is { Finished: true } battle)
        {
            var winner = battle.Winner;
            var seconds = battle.FightSeconds;
            var attackers = battle.Survivors(Client.Battle.Model.SideType.Left);
            var defenders = battle.Survivors(Client.Battle.Model.SideType.Right);
            battle.Close();

            Battle = null;
            BattlesPlayed++;
            GameStateManager.Instance.Enter(GameStateManager.Result);
            Result = ResultScreen.Show(winner, seconds, attackers, defenders);
        }
    }

    private void TickStory()
    {
        if (Title is not null && ((storyAutoplay && StoriesPlayed == 0) || Title.StoryButton is { Clicks: > 0 }))
        {
            Title.Close();
            Title = null;
            Story = StoryScreen.Start();
        }

        Story?.Tick();
        if (Story is { Finished: true } story)
        {
            story.Close();
            Story = null;
            StoriesPlayed++;
            if (storyAutoplay)
            {
                Engine.Core.Application.Quit();
                return;
            }

            ShowTitle();
        }
    }

    private void ShowTitle()
    {
        Result?.Close();
        Result = null;
        GameStateManager.Instance.Enter(GameStateManager.Title);
        Title = FirstScreen.Show(withStart: true);
    }

    private void StartBattle()
    {
        Title?.Close();
        Title = null;
        GameStateManager.Instance.Enter(GameStateManager.Battle);
        Battle = BattleScreen.Start();
    }
}
