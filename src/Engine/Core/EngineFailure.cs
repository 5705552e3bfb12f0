namespace RollRecall.Engine;

/// <summary>
/// A failure the host's guard caught: the hook (or handler, or routine step) of a component on an
/// object that threw, with the exception; or a failure of the host itself, with no component.
/// </summary>
public sealed record EngineFailure(Component? Component, string Hook, string? Object, Exception? Exception, string Message)
{
    /// <summary>A failure of the host or of one of its systems, not of a component's hook.</summary>
    public static EngineFailure OfHost(string message) => new(null, "", null, null, message);

    internal static EngineFailure Of(Component c, string hook, Exception ex)
    {
        var name = c.ownerRef?.Name;
        return new(c, hook, name, ex, $"{c.GetType().Name}.{hook} on '{name ?? "?"}': {ex.GetType().Name}: {ex.Message}");
    }

    public override string ToString() => Message;
}
