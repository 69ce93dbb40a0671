namespace Client.Foundation;

/// <summary>A row record built during a fill, with the file line it came from.</summary>
internal readonly record struct Built<T>(T Row, int Line);
