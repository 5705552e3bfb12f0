namespace RollRecall.Engine.Animation;

/// <summary>Something a clip does at one moment: call a handler, or show or hide an object.</summary>
internal readonly record struct Cue(float Time, Action? Handler, string Path, bool Active);
