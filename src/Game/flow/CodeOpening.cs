using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// A pasted code being opened (checked, unpacked, parsed and proven) on a worker, so the frame that
/// pasted it and those after it cost nothing. Start it on the game thread, look at <see cref="Result"/>
/// once a frame; a code that fails in any way ends with one line that says why.
/// </summary>
public sealed class CodeOpening
{
    private readonly Task<ShareCodeResult> work;

    private CodeOpening(Task<ShareCodeResult> work) => this.work = work;

    /// <summary>Starts opening <paramref name="text"/> (the clipboard's text, as it was).</summary>
    public static CodeOpening Start(string? text)
    {
        // Only so much is handed on: a clipboard of megabytes is refused for its length all the same.
        string cut = text is { Length: > ShareCode.MaxCodeLength } ? text[..(ShareCode.MaxCodeLength + 1)] : text ?? "";
        return new CodeOpening(Task.Run(() => ShareCode.Open(cut)));
    }

    /// <summary>The outcome once the worker is through, else null.</summary>
    public ShareCodeResult? Result =>
        !work.IsCompleted ? null
        : work.IsCompletedSuccessfully ? work.Result
        : new ShareCodeResult(ShareCodeStatus.Damaged, "the code could not be opened");
}
