namespace Client.Battle.Presentation;

/// <summary>The completion callback of a clip: animation state (none for soldiers), track index, loop count.</summary>
public delegate void ClipCompleteHandler(object? state, int trackIndex, int loopCount);
