using RollRecall.Game.Levels;

namespace RollRecall.Game.Editor;

/// <summary>What the validator found for one state of a draft.</summary>
/// <param name="Version">The draft's <see cref="MapDraft.Version"/> the text was taken at.</param>
public sealed record ProofResult(int Version, string Text, IReadOnlyList<MapProblem> Problems)
{
    public bool Valid => Problems.Count == 0;
}

/// <summary>
/// Runs the validator on a worker while the player edits, so a slow proof (hazards walked through their
/// cycles) never holds a frame. Only the newest text asked for is worked on next: states edited past
/// while a proof runs are never proved, and a result that comes back for an older state than the last
/// one asked for is dropped.
/// </summary>
public sealed class LiveProof
{
    public const string FileName = "draft.txt";

    private readonly object gate = new();
    private readonly Func<string, IReadOnlyList<MapProblem>> prove;
    private (int version, string text)? waiting;
    private ProofResult? done;
    private bool running;
    private int asked = -1;
    // A draft opened in place of another counts its versions from the start again, so the version
    // alone would take the old draft's proof for the new one's.
    private string? askedText;

    public LiveProof(Func<string, IReadOnlyList<MapProblem>>? prove = null) =>
        this.prove = prove ?? (text => MapValidator.ValidateText(text, FileName));

    /// <summary>A proof is running or waiting to run.</summary>
    public bool Busy
    {
        get { lock (gate) return running || waiting is not null; }
    }

    /// <summary>Asks for a proof of a state; returns at once.</summary>
    public void Request(int version, string text)
    {
        lock (gate)
        {
            asked = version;
            askedText = text;
            waiting = (version, text);
            if (running) return;
            running = true;
        }
        _ = Task.Run(Work);
    }

    /// <summary>The result for the newest state asked for, once, on the game thread; older ones are never handed out.</summary>
    public bool TryTake(out ProofResult result)
    {
        lock (gate)
        {
            result = done!;
            if (done is null) return false;
            done = null;
            return IsAsked(result.Version, result.Text);
        }
    }

    private bool IsAsked(int version, string text) => version == asked && string.Equals(text, askedText, StringComparison.Ordinal);

    private void Work()
    {
        while (true)
        {
            (int version, string text) job;
            lock (gate)
            {
                if (waiting is not { } next)
                {
                    running = false;
                    return;
                }
                job = next;
                waiting = null;
            }
            IReadOnlyList<MapProblem> problems;
            try
            {
                problems = prove(job.text);
            }
#pragma warning disable CA1031 // a fault of the proof must end as a message on the panel, not a lost worker
            catch (Exception e)
#pragma warning restore CA1031
            {
                problems = [new MapProblem(FileName, 0, 0, $"the map could not be checked ({e.GetType().Name})")];
            }
            lock (gate)
            {
                if (IsAsked(job.version, job.text)) done = new ProofResult(job.version, job.text, problems);
            }
        }
    }
}
