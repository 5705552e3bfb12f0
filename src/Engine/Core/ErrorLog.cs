namespace RollRecall.Engine;

/// <summary>Failures caught by the host's guard, as records. Kept apart from the game's diagnostic log.</summary>
public sealed class ErrorLog
{
    private readonly List<EngineFailure> entries = new();
    private const int MemoryLimit = 1000;
    /// <summary>The latest failures (the oldest are dropped past a thousand).</summary>
    public IReadOnlyList<EngineFailure> Entries => entries;
    /// <summary>Every failure since the host was made.</summary>
    public int Count { get; private set; }
    /// <summary>Sees each failure as it comes.</summary>
    public Action<EngineFailure>? Sink { get; set; }

    /// <summary>A failure of the host or one of its systems, not of a component's hook.</summary>
    public void Add(string message) => Add(EngineFailure.OfHost(message));

    public void Add(EngineFailure failure)
    {
        Count++;
        if (entries.Count >= MemoryLimit) entries.RemoveRange(0, MemoryLimit / 2);
        entries.Add(failure);
        Sink?.Invoke(failure);
    }

    internal void Report(Component c, string hook, Exception ex) => Add(EngineFailure.Of(c, hook, ex));

    public void Clear() => entries.Clear();
}
