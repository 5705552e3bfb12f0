/*
 * Checks that LiveProof works in the background, hands back only the proof of the newest request,
 * and turns an exception into a problem message. Most tests pass in their own proving function and
 * hold it on events, so the order of requests and results is fixed and not left to timing. Results
 * are collected by polling TryTake.
 */
using RollRecall.Game.Editor;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Editor;

public class LiveProofTests
{
    /// <summary>
    /// Tries 2000 times with 5 ms sleeps, about 10 s, and returns the first result handed out.
    /// </summary>
    private static ProofResult Await(LiveProof proof)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (proof.TryTake(out var result)) return result;
            Thread.Sleep(5);
        }
        throw new TimeoutException("no proof came back within 10 s");
    }

    [Fact]
    public void A_request_returns_at_once_and_only_the_newest_state_is_handed_back()
    {
        using var release = new ManualResetEventSlim(false);
        var proved = new List<string>();
        var proof = new LiveProof(text =>
        {
            // The proving function runs off the test's thread, so the list is locked here and
            // where it is read.
            lock (proved) proved.Add(text);
            // The time limit keeps a failed test from holding the proving thread for good.
            release.Wait(TimeSpan.FromSeconds(10));
            return text == "3" ? [] : [new MapProblem("draft.txt", 1, 1, "not yet")];
        });

        proof.Request(1, "1"); // held by the gate: the call must not wait for it
        proof.Request(2, "2");
        proof.Request(3, "3");
        Assert.False(proof.TryTake(out _));
        release.Set();

        var result = Await(proof);
        Assert.Equal(3, result.Version);
        Assert.True(result.Valid);
        // The state edited past while the first proof ran was never proved.
        lock (proved) Assert.DoesNotContain("2", proved);
        // A result is handed out once; a second take finds nothing.
        Assert.False(proof.TryTake(out _));
    }

    [Fact]
    public void Another_draft_at_the_same_version_is_never_handed_the_old_drafts_proof()
    {
        // A draft opened from a slot starts its versions again, like the one it replaces.
        using var oldStarted = new ManualResetEventSlim(false);
        // The four events force one order: old runs, new is requested, old is released, new runs
        // and is held.
        using var releaseOld = new ManualResetEventSlim(false);
        using var newStarted = new ManualResetEventSlim(false);
        using var releaseNew = new ManualResetEventSlim(false);
        var proof = new LiveProof(text =>
        {
            if (text == "old")
            {
                oldStarted.Set();
                releaseOld.Wait(TimeSpan.FromSeconds(10));
            }
            if (text != "new") return [new MapProblem("draft.txt", 1, 1, "no start 'S' on the map")];
            newStarted.Set();
            releaseNew.Wait(TimeSpan.FromSeconds(10));
            return [];
        });

        proof.Request(0, "old");
        // Without this wait the new request could replace the old one before its proof began, and
        // the test would show nothing.
        Assert.True(oldStarted.Wait(TimeSpan.FromSeconds(10)));
        proof.Request(0, "new");
        releaseOld.Set();
        Assert.True(newStarted.Wait(TimeSpan.FromSeconds(10)));
        // The new proof is still held here, so anything handed back could only be the old one.
        Assert.False(proof.TryTake(out var stale), $"the new draft was handed the proof of '{stale?.Text}'");
        releaseNew.Set();

        var result = Await(proof);
        Assert.Equal("new", result.Text);
        Assert.True(result.Valid);
    }

    [Fact]
    public void The_validators_own_messages_come_back_and_a_fault_of_the_proof_is_a_message_too()
    {
        var proof = new LiveProof();
        proof.Request(7, "name: x\nS.C\n");
        var result = Await(proof);
        Assert.Equal(MapValidator.ValidateText("name: x\nS.C\n", LiveProof.FileName), result.Problems);

        // The thrown exception must arrive as a result with exactly one problem, or Await would
        // time out.
        var broken = new LiveProof(_ => throw new InvalidOperationException());
        broken.Request(1, "");
        Assert.Contains("could not be checked", Assert.Single(Await(broken).Problems).Message);
    }
}
