namespace Client.Story;

/// <summary>The plot's skeleton actor player; here only its play-state record, which script callbacks take.</summary>
public sealed class SpinePlotOper
{
    /// <summary>The play state of one animation of one model.</summary>
    public sealed class PlayState
    {
        public string spineModel = string.Empty;
        public string animaName = string.Empty;
        public int playNum;
        public float timeScale = 1f;
    }
}
