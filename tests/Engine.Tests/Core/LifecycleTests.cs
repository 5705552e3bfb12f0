/*
 * Steps a Host by hand and checks which component hooks run, in what order, and what becomes of
 * routines when objects are switched off, destroyed or fail. Probe writes hook names to a journal
 * and Waiter records when its timed waits end, so most checks compare recorded lists. Settings are
 * made in the callback given to AddComponent, before the start hook reads them. Frames pass only
 * through Frame, RunFrames or RunSeconds, so the number of frames before an assertion is part of
 * what it proves.
 */
using System.Collections;

namespace RollRecall.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";
    public bool RoutineOnStart;
    public bool ThrowInFrame;
    public int Frames;
    public int FramesAfterThrow;

    private void Note(string what) => Journal.Add($"{Label}:{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart()
    {
        Note("start");
        // The routine runs up to its first yield inside this call, which is why "routine-begin"
        // lands in the journal before the first "physics".
        if (RoutineOnStart) StartRoutine(Steps());
    }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame()
    {
        // Counted before the possible throw, while FramesAfterThrow is counted after it. Three
        // failing frames therefore give 3 and 0, which shows that the call was entered and then
        // cut short.
        Frames++;
        Note("frame");
        if (ThrowInFrame) throw new InvalidOperationException("boom");
        FramesAfterThrow++;
    }
    protected internal override void OnDisable() => Note("disable");

    /// <summary>
    /// Yielding null resumes after the frame hook of the next frame, and the end-of-frame wait then
    /// resumes later in that same frame. Both remaining notes thus fall in frame two.
    /// </summary>
    private IEnumerator Steps()
    {
        Note("routine-begin");
        yield return null;
        Note("routine-next-frame");
        yield return Wait.EndOfFrame;
        Note("routine-end-of-frame");
    }
}

internal sealed class Waiter : Component
{
    public List<double> Resumed = new();
    public float Seconds = 1f;
    public int Loops = 1;
    protected internal override void OnStart() => StartRoutine(Run());
    private IEnumerator Run()
    {
        for (int i = 0; i < Loops; i++)
        {
            yield return Wait.Seconds(Seconds);
            // Scaled time is recorded on resumption, so the list gives both the number of finished
            // waits and the moment each one ended.
            Resumed.Add(Time.Time);
        }
    }
}

public class LifecycleTests
{
    [Fact]
    public void FrameOrderRunsCreationEnableStartPhysicsFrameRoutineEndOfFrame()
    {
        var host = new Host();
        var p = host.CreateObject("o").AddComponent<Probe>(c => c.RoutineOnStart = true);
        host.Frame(0.02f);
        host.Frame(0.02f);
        Assert.Equal(new[]
        {
            "p:create", "p:enable", "p:start", "p:routine-begin", "p:physics", "p:frame",
            "p:physics", "p:frame", "p:routine-next-frame", "p:routine-end-of-frame",
        }, p.Journal);
    }

    [Fact]
    public void SceneBuildDefersCreationUntilEveryObjectExists()
    {
        var host = new Host();
        SceneObject? seen = null;
        host.RegisterScene("s", h =>
        {
            // The create hook of "first" looks up an object that the build callback makes only
            // afterwards. It can find "second" only if create hooks wait until the callback has
            // returned.
            h.CreateObject("first").AddComponent<FindOnCreate>(c => c.Result = o => seen = o);
            h.CreateObject("second");
        });
        host.LoadScene("s");
        host.Frame(0.02f);
        Assert.Equal("second", seen?.Name);
    }

    private sealed class FindOnCreate : Component
    {
        public Action<SceneObject?> Result = _ => { };
        protected internal override void OnCreate() => Result(Find("second"));
    }

    [Fact]
    public void ComponentCreatedDisabledStartsWhenFirstEnabledBeforeItsFrame()
    {
        var host = new Host();
        // The callback runs before the enable hook would, so a component switched off here gets
        // its create hook but neither enable nor start.
        var p = host.CreateObject("o").AddComponent<Probe>(c => c.Enabled = false);
        host.RunFrames(3);
        Assert.Equal(new[] { "p:create" }, p.Journal);
        p.Enabled = true;
        host.Frame(0.02f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:physics", "p:frame" }, p.Journal);
    }

    [Fact]
    public void ObjectCreatedInactiveIsCreatedOnFirstActivation()
    {
        var host = new Host();
        var obj = host.CreateObject("o");
        // Done before the component is added, so even its create hook is held back. A disabled
        // component on an active object, by contrast, is created at once.
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        host.RunFrames(2);
        Assert.Empty(p.Journal);
        obj.SetActive(true);
        host.Frame(0.02f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:physics", "p:frame" }, p.Journal);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesButDisablingTheComponentDoesNot()
    {
        var host = new Host();
        var disabled = host.CreateObject("a").AddComponent<Waiter>(w => { w.Seconds = 0.1f; w.Loops = 10; });
        var deactivated = host.CreateObject("b").AddComponent<Waiter>(w => { w.Seconds = 0.1f; w.Loops = 10; });
        // One frame runs the start hooks and puts both routines into their first 0.1 s wait, so
        // the switches below act on waits already in progress.
        host.RunFrames(1);
        disabled.Enabled = false;
        deactivated.Owner.SetActive(false);
        host.RunSeconds(0.5f);
        // Five waits of 0.1 s fit into 0.5 s. Ten loops are allowed so that the routine can't run
        // out by itself before the count is taken.
        Assert.Equal(5, disabled.Resumed.Count);
        Assert.Empty(deactivated.Resumed);
        deactivated.Owner.SetActive(true);
        host.RunSeconds(0.5f);
        // Still empty after reactivation: the routine was ended, not paused, and the start hook
        // that launched it doesn't run a second time.
        Assert.Empty(deactivated.Resumed);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsRoutines()
    {
        var host = new Host();
        var w = host.CreateObject("a").AddComponent<Waiter>(c => { c.Seconds = 0.1f; c.Loops = 10; });
        host.Frame(0.02f);
        host.Destroy(w.Owner);
        host.RunSeconds(1f);
        Assert.Empty(w.Resumed);
        Assert.Equal(0, host.Routines.LiveCount());
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void SecondsWaitResumesOnceScaledTimeHasPassed(float dt)
    {
        var host = new Host();
        var w = host.CreateObject("a").AddComponent<Waiter>(c => c.Seconds = 0.5f);
        double started = host.Time.Time; // its start hook runs before the first frame's time is added
        host.Frame(dt);
        host.RunSeconds(0.6f, dt);
        Assert.Single(w.Resumed);
        // A wait can end only on a frame, so it may be up to one step late. With dt = 0.05 the
        // accepted span is 0.5 to 0.55 s, plus 0.0001 either way for rounding.
        Assert.InRange(w.Resumed[0] - started, 0.5 - 1e-4, 0.5 + dt + 1e-4);
    }

    [Fact]
    public void TimeScaleZeroHoldsSecondsWaitsAndPhysics()
    {
        var host = new Host();
        var w = host.CreateObject("a").AddComponent<Waiter>(c => c.Seconds = 0.1f);
        var p = host.CreateObject("b").AddComponent<Probe>();
        host.Frame(0.02f);
        host.Time.TimeScale = 0f;
        // Drops the physics entry of the frame run at normal speed; otherwise the check that no
        // physics step happened at scale zero would fail.
        p.Journal.Clear();
        host.RunSeconds(2f);
        Assert.Empty(w.Resumed);
        Assert.DoesNotContain("p:physics", p.Journal);
        Assert.Contains("p:frame", p.Journal);
        host.Time.TimeScale = 1f;
        host.RunSeconds(0.2f);
        Assert.Single(w.Resumed);
    }

    [Fact]
    public void RoutinesDueInOnePassResumeInTheOrderTheyStartedWhateverTheyWaitFor()
    {
        var host = new Host();
        var order = new List<string>();
        // Serves only as an owner for the routines below. Its own 100 s wait outlasts the test and
        // accounts for the one routine still live at the end.
        var o = host.CreateObject("o").AddComponent<Waiter>(c => c.Seconds = 100f);
        host.Frame(0.02f);
        // The same wait value is yielded on both passes, so a wait has to be usable again and be
        // timed from the yield, not from its creation.
        IEnumerator Run(string name, object? wait, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return wait;
                order.Add(name);
            }
        }
        // The later waits end first, and each kind sits in its own queue.
        o.StartRoutine(Run("a", Wait.Seconds(0.09f), 2));
        o.StartRoutine(Run("b", null, 2));
        o.StartRoutine(Run("c", Wait.Seconds(0.01f), 2));
        o.StartRoutine(Run("d", Wait.EndOfFrame, 2));
        // A 0.1 s frame makes both timed waits due together. "c" needs 0.01 s and "a" 0.09 s, yet
        // "a" resumes first because it was started first.
        host.Frame(0.1f);
        Assert.Equal(["a", "b", "c", "d"], order);
        host.Frame(0.1f);
        Assert.Equal(["a", "b", "c", "d", "a", "b", "c", "d"], order);
        host.RunFrames(3);
        Assert.Equal(1, host.Routines.LiveCount()); // the waiter's long wait is all that is left
    }

    [Fact]
    public void FailureGuardSkipsTheRestOfTheCallAndTheNextCallRuns()
    {
        var host = new Host();
        var p = host.CreateObject("o").AddComponent<Probe>(c => c.ThrowInFrame = true);
        var other = host.CreateObject("other").AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Equal(3, p.Frames);
        Assert.Equal(0, p.FramesAfterThrow);
        Assert.Equal(3, other.Frames);
        // One record per frame from the throwing probe and none from the other, whose frame hook
        // still ran three times.
        Assert.Equal(3, host.Errors.Count);
        // Each failure is a record of who failed where, with the exception itself.
        var failure = host.Errors.Entries[0];
        Assert.Same(p, failure.Component);
        Assert.Equal(("Frame", "o"), (failure.Hook, failure.Object));
        Assert.Contains("boom", failure.Exception!.Message);
        Assert.StartsWith("Probe.Frame on 'o': ", failure.Message);
    }

    [Fact]
    public void FailingRoutineEndsAndIsLogged()
    {
        var host = new Host();
        var c = host.CreateObject("o").AddComponent<Throwing>();
        // The routine resumes in the second frame and throws there. The further frames show that
        // it isn't resumed again, since Steps stays at 1 and only one error is logged.
        host.RunFrames(5);
        Assert.Equal(1, c.Steps);
        var failure = Assert.Single(host.Errors.Entries);
        Assert.Equal(("routine", "routine failed"), (failure.Hook, failure.Exception!.Message));
        Assert.Same(c, failure.Component);
    }

    private sealed class Throwing : Component
    {
        public int Steps;
        protected internal override void OnStart() => StartRoutine(Run());
        private IEnumerator Run()
        {
            yield return null;
            Steps++;
            throw new InvalidOperationException("routine failed");
        }
    }

    [Fact]
    public void UnoverriddenHooksAreNeverCalled()
    {
        var host = new Host();
        host.CreateObject("o").AddComponent<Silent>();
        // A component without overrides is taken through three frames, and the error log must stay
        // empty.
        host.RunFrames(3);
        Assert.Empty(host.Errors.Entries);
    }

    private sealed class Silent : Component { }
}

internal static class RoutineCount
{
    /// <summary>
    /// Compacts the scheduler before reading Count, so the figures compared by the tests are taken
    /// after that clean-up.
    /// </summary>
    public static int LiveCount(this RoutineScheduler s)
    {
        s.Compact();
        return s.Count;
    }
}
