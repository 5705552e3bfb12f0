/*
 * Drives clips and state machines through a Host in fixed 1/8 s frames and checks poses, events
 * and clocks after a known number of frames. Each test builds its own Stage, attaches components,
 * and starts a clip by a call, a parameter or PlayOnStart before stepping on. The frame counts
 * rest on one rule: the first frame after a start samples the clip at 0, so at normal time scale
 * frame n stands at (n - 1) / 8 s, and reaching 0.5 s takes five frames. Events are observed
 * through Counter components or the Stage log.
 */
using System.Numerics;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Tests.Ui;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Animation;

public class AnimationTests
{
    // Frames of 1/8 s keep clip times exact, so "the frame where time reaches t" is unambiguous.
    private const float Dt = 0.125f;

    /// <summary>
    /// Bundles a fresh host with an event log, so no test sees another's objects or frame count.
    /// The fixed seed gives each stage the same starting point.
    /// </summary>
    private sealed class Stage
    {
        public readonly Host Host = new(seed: 1);
        public readonly List<(string what, long frame, float at)> Log = new();

        public void Frames(int n) => Host.RunFrames(n, Dt);
        /// <summary>
        /// Builds an event handler that logs the frame and clip time when it runs. The time comes
        /// in as a function because it must be read when the event fires; a plain float would be
        /// fixed while the clip is still being built.
        /// </summary>
        public Action Mark(string what, Func<float> time) => () => Log.Add((what, Host.Time.FrameCount, time()));
    }

    /// <summary>
    /// FadeTo names no start value, so the fade runs from the alpha the group has when the clip
    /// starts, here 1. The event sits exactly on the clip's end, which must count as reached.
    /// </summary>
    [Fact]
    public void FadeOutAnim_fades_the_menu_to_nothing_and_calls_its_handler_once_at_the_end()
    {
        var s = new Stage();
        var menu = s.Host.CreateObject("GameMenuCanvas");
        menu.AddComponent<Canvas>();
        var group = menu.AddComponent<UiRect>();
        var holder = menu.AddComponent<ClipPlayer>();
        var counter = menu.AddComponent<Counter>();
        menu.AddLabel("Title", "ROLL", 90, Anchor.Top, new Vector2(800, 200));
        holder.AddClip(new AnimClip("FadeOutAnim", 0.5f).FadeTo(0f).Event(0.5f, counter.Hit));
        // One frame passes before Play, so the eight frames counted below begin with the clip's
        // own first frame.
        s.Frames(1);

        holder.Play("FadeOutAnim");
        var alphas = new List<float>();
        var drawn = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            s.Frames(1);
            alphas.Add(group.Alpha);
            // A title that is no longer drawn counts as alpha 0 through DefaultIfEmpty, so the
            // list holds whether or not the renderer skips invisible text. Single also fails if
            // more than one UI item is drawn.
            drawn.Add(s.Host.Renderer.Build(s.Host).Ui.Select(d => d.Color.a).DefaultIfEmpty(0f).Single());
        }

        // Sampled at 0 in the frame it starts, then 1/8 s a frame: 1, .75, .5, .25, 0 and there it stays;
        // the title under the faded canvas fades with it.
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f, 0f, 0f, 0f }, alphas);
        Assert.Equal(alphas, drawn);
        Assert.Equal(1, counter.Clicks);
        Assert.False(holder.IsPlaying);
        // Playing keeps the name of the last clip after it has ended; IsPlaying is what tells
        // whether it still runs.
        Assert.Equal("FadeOutAnim", holder.Playing);
        Assert.Equal(1, holder.PlayCount);
    }

    /// <summary>
    /// With frames of 0.125 s, 0.3 s lies 2.4 frames in, so the event fires on the third frame
    /// after the start, at clip time 0.375. An event may therefore run late by less than a frame,
    /// but not early.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]       // at the start: the frame it starts in
    [InlineData(0.25f, 2)]    // reached exactly
    [InlineData(0.3f, 3)]     // crossed between 0.25 and 0.375
    [InlineData(1f, 8)]       // the end
    public void An_event_fires_once_in_the_frame_where_clip_time_reaches_it(float at, int framesAfterStart)
    {
        var s = new Stage();
        var o = s.Host.CreateObject("Thing");
        var player = o.AddComponent<ClipPlayer>();
        player.AddClip(new AnimClip("Bump", 1f).Event(at, s.Mark("event", () => player.ClipTime)));
        s.Frames(1);
        // Play without a name picks the clip although it was not added with isDefault; it is the
        // only one this player has.
        player.Play();
        // Play itself samples nothing: the clip's time 0 belongs to the next frame, hence the + 1.
        long started = s.Host.Time.FrameCount + 1;
        // Twenty frames go well past the ninth, where the clip ends, so a second firing would show
        // up in the log and break Assert.Single.
        s.Frames(20);

        var (_, frame, time) = Assert.Single(s.Log);
        Assert.Equal(started + framesAfterStart, frame);
        Assert.True(time >= at);
    }

    [Fact]
    public void Tweens_move_turn_scale_tint_and_show_at_their_times()
    {
        var s = new Stage();
        var o = s.Host.CreateObject("Crystal");
        var child = o.CreateChild("Glow");
        var label = child.AddComponent<TextLabel>();
        // PlayOnStart makes the first frame the one at clip time 0, with no Play call and no
        // warm-up frame.
        var player = o.AddComponent<ClipPlayer>(p => p.PlayOnStart = true);
        player.AddClip(new AnimClip("Collect", 1f)
            .Move(Vector3.Zero, new Vector3(0, 2, 0))
            .Rotate(Vector3.Zero, new Vector3(0, 360, 0))
            .Scale(1f, 0f, start: 0.5f, ease: Ease.InQuad)
            .TintTo(new Color(1, 0, 0, 0), path: "Glow")
            .SetActive(0.75f, false, "Glow"));

        // Frames at 0, 0.125, 0.25, 0.375 and 0.5. The untimed tweens span the whole clip and are
        // half done: height 1 of 2, 180 of 360 degrees, and the label half-way from white to
        // transparent red. The scale tween only begins at 0.5, so the scale is still 1.
        s.Frames(5);    // clip time 0.5
        Assert.Equal(new Vector3(0, 1, 0), o.Transform.LocalPosition);
        Assert.Equal(180f, o.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), label.Color);
        Assert.True(child.ActiveSelf);

        // The scale tween runs from 0.5 to 1, so 0.625 is 0.125 / 0.5 = 0.25 of the way. InQuad
        // squares that to 0.0625, leaving a scale of 0.9375.
        s.Frames(1);    // 0.625: a quarter into the eased scale
        Assert.Equal(1f - 0.0625f, o.Transform.LocalScale.X, 4);
        s.Frames(1);    // 0.75
        Assert.False(child.ActiveSelf);
        // Five more frames would reach 1.375, past the clip's end at 1, so the last sample must
        // land exactly on the end values instead of stopping short or overshooting.
        s.Frames(5);
        Assert.Equal(new Vector3(0, 2, 0), o.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);

        // Once ended the clip lets go: the game may move the object again.
        o.Transform.LocalPosition = new Vector3(5, 5, 5);
        // Two frames run after the move, since a player still writing its end pose would put the
        // object back at (0, 2, 0).
        s.Frames(2);
        Assert.Equal(new Vector3(5, 5, 5), o.Transform.LocalPosition);
    }

    [Fact]
    public void Clips_run_on_scaled_time_unless_told_otherwise()
    {
        var s = new Stage();
        var a = s.Host.CreateObject("A").AddComponent<ClipPlayer>();
        // The flag is set per player, so both clips share one host and one time scale, and any
        // difference between them comes from the flag alone.
        var b = s.Host.CreateObject("B").AddComponent<ClipPlayer>(p => p.UnscaledTime = true);
        foreach (var p in new[] { a, b }) p.AddClip(new AnimClip("Move", 1f).Move(Vector3.Zero, Vector3.One));
        s.Frames(1);
        a.Play(); b.Play();
        s.Host.Time.TimeScale = 0f;
        // The first of the four frames is the sample at 0, so the unscaled player advances three
        // steps, 3 x 0.125 = 0.375, while the scaled one gains nothing.
        s.Frames(4);
        Assert.Equal(0f, a.ClipTime);
        Assert.Equal(0.375f, b.ClipTime);
        s.Host.Time.TimeScale = 2f;
        // The scaled player used up its sample at 0 while time stood still, so this frame already
        // advances it by 2 x 0.125 = 0.25.
        s.Frames(1);
        Assert.Equal(0.25f, a.ClipTime);
    }

    [Fact]
    public void Playing_again_starts_over_and_a_looping_clip_fires_on_every_pass()
    {
        // Pulse and Once count into different fields, Clicks and Downs, so a clip that kept
        // running after being replaced would show.
        var s = new Stage();
        var o = s.Host.CreateObject("Laser");
        var player = o.AddComponent<ClipPlayer>();
        var counter = o.AddComponent<Counter>();
        player.AddClip(new AnimClip("Pulse", 0.5f, loop: true).Event(0.25f, counter.Hit));
        player.AddClip(new AnimClip("Once", 1f).Event(0.5f, counter.Down));
        s.Frames(1);

        player.Play("Pulse");
        s.Frames(1 + 8);          // one second: two passes
        // Total time runs from 0 to 1 s, and the event fires at 0.25 and again at 0.75, which is
        // 0.25 into the second pass.
        Assert.Equal(2, counter.Clicks);
        Assert.True(player.IsPlaying);

        player.Play("Once");
        s.Frames(3);              // 0.25 s in
        player.Play("Once");      // starts over: the event is still ahead
        // The restarted run stands at 0.375 after four frames and at 0.5 after the fifth. Had Play
        // not reset the time, the event would have fired within these four.
        s.Frames(4);
        Assert.Equal(0, counter.Downs);
        s.Frames(1);
        Assert.Equal(1, counter.Downs);
        // Still 2: playing Once replaced the looping Pulse.
        Assert.Equal(2, counter.Clicks);

        // An unknown name must not throw into the caller. It ends up in the host's error log, and
        // Playing still reports the name that was asked for.
        player.Play("Missing");
        s.Frames(1);
        Assert.Contains(s.Host.Errors.Entries, e => e.Message.Contains("Missing"));
        Assert.Equal("Missing", player.Playing);
    }

    [Fact]
    public void A_throwing_event_is_logged_and_the_clip_goes_on()
    {
        var s = new Stage();
        var o = s.Host.CreateObject("O");
        var counter = o.AddComponent<Counter>();
        var player = o.AddComponent<ClipPlayer>(p => p.PlayOnStart = true);
        // Both events share the time 0.25 and run in the order they were added, so Hit proves that
        // a throwing handler does not cost the later ones their turn.
        player.AddClip(new AnimClip("C", 0.5f).Event(0.25f, counter.Boom).Event(0.25f, counter.Hit).MoveTo(Vector3.One));
        // Six frames cover 0 to 0.625, past the end at 0.5, so the move must have finished. A
        // single log entry shows the failed event is not tried again on later frames.
        s.Frames(6);
        Assert.Equal(1, counter.Clicks);
        Assert.Single(s.Host.Errors.Entries);
        Assert.Equal(Vector3.One, o.Transform.LocalPosition);
    }

    /// <summary>
    /// Builds a two-state panel steered by one bool. The state added first is the one the machine
    /// enters. Both clips give only end values, so each starts from the pose the panel has on
    /// entry, and the event on the last instant of "Shown" counts completed openings.
    /// </summary>
    private static Animator SettingsMenu(Host host, Counter counter, out UiRect panel)
    {
        var o = host.CreateObject("SettingsMenu");
        panel = o.AddComponent<UiRect>();
        // Starts the panel at the alpha the Hidden clip fades to, so entering that state causes no
        // visible fade.
        panel.Alpha = 0f;
        var animator = o.AddComponent<Animator>();
        animator
            .AddState("Hidden", new AnimClip("Hide", 0.25f).FadeTo(0f).MoveTo(new Vector3(0, 400, 0)))
            .AddState("Shown", new AnimClip("Show", 0.5f).FadeTo(1f).MoveTo(Vector3.Zero).Event(0.5f, counter.Hit))
            .AddTransition("Hidden", "Shown", p => p["ShowS"])
            .AddTransition("Shown", "Hidden", p => !p["ShowS"]);
        return animator;
    }

    [Fact]
    public void The_settings_panel_follows_ShowS_and_fires_its_event_when_shown()
    {
        var s = new Stage();
        var counter = s.Host.CreateObject("C").AddComponent<Counter>();
        var animator = SettingsMenu(s.Host, counter, out var panel);
        s.Frames(1);
        // ShowS has not been set yet, so the machine stays put only because an unset parameter
        // does not read as true.
        Assert.Equal("Hidden", animator.CurrentState);

        animator.SetBool("ShowS", true);
        s.Frames(1);
        Assert.Equal("Shown", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        // Three more frames stand at 0.375 s of a 0.5 s fade, so alpha is 0.75 and the event at
        // 0.5 is still one frame away.
        s.Frames(3);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(0.75f, panel.Alpha, 4);
        s.Frames(1);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        // The machine stays in Shown long after its clip has ended, and the end event must not
        // fire again.
        s.Frames(10);
        Assert.Equal(1, counter.Clicks);

        // Closing half-way through showing again turns back from where it is, without a jump.
        animator.SetBool("ShowS", false);
        s.Frames(3);
        Assert.Equal("Hidden", animator.CurrentState);
        Assert.Equal(0f, panel.Alpha);
        animator.SetBool("ShowS", true);
        // Two frames stand 0.125 s into the half-second fade, so mid is 0.25. The Hidden clip must
        // take that as its start when it is sampled at 0.
        s.Frames(2);
        float mid = panel.Alpha;
        animator.SetBool("ShowS", false);
        s.Frames(1);
        Assert.Equal(mid, panel.Alpha, 4);
        // The second opening was cut off at 0.125 s and never reached the event at 0.5, so the
        // count stays at 1.
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Transitions_can_wait_for_the_clip_and_come_from_any_state()
    {
        var s = new Stage();
        var o = s.Host.CreateObject("Tut1panel");
        var animator = o.AddComponent<Animator>();
        // The string form of a transition waits for that bool to be true. With afterClip, an
        // otherwise true condition is held back until the clip of the state being left has ended.
        // Idle and Gone carry no clip.
        animator
            .AddState("Idle")
            .AddState("Out", new AnimClip("Out", 0.5f).Scale(1f, 0f))
            .AddState("Gone")
            .AddTransition("Idle", "Out", "okClick")
            .AddTransition("Out", "Gone", _ => true, afterClip: true)
            .AddTransition(Animator.AnyState, "Idle", "reset");
        s.Frames(1);
        animator.SetBool("okClick", true);
        // Entering Out takes the first frame, so four frames reach 0.375 s. The fifth reaches 0.5,
        // where the clip ends and the machine moves on in that same frame.
        s.Frames(4);
        Assert.Equal("Out", animator.CurrentState);
        s.Frames(1);
        Assert.Equal("Gone", animator.CurrentState);
        // okClick is cleared first; left true, it would send the machine from Idle straight back
        // to Out.
        animator.SetBool("okClick", false);
        animator.SetBool("reset", true);
        s.Frames(1);
        Assert.Equal("Idle", animator.CurrentState);
        s.Frames(1);
        Assert.Equal("Idle", animator.CurrentState); // a state is not re-entered from any-state
    }

    [Fact]
    public void Clones_animate_themselves_with_their_own_parameters_and_handlers()
    {
        var s = new Stage();
        var template = s.Host.CreateTemplate("LaserS");
        var counter = template.AddComponent<Counter>();
        var animator = template.AddComponent<Animator>();
        // The handler is bound to the template's counter. Cloning has to redirect it to the
        // clone's own Counter, otherwise the hits would land on the template.
        animator.AddState("Off").AddState("On", new AnimClip("Fire", 0.25f).Event(0.25f, counter.Hit))
            .AddTransition("Off", "On", "LaserActive");
        var player = template.AddComponent<ClipPlayer>();
        player.AddClip(new AnimClip("Blink", 0.25f).Event(0f, counter.Down), isDefault: true);

        var a = s.Host.Instantiate(template);
        var b = s.Host.Instantiate(template);
        s.Frames(1);
        a.GetComponent<Animator>()!.SetBool("LaserActive", true);
        b.GetComponent<ClipPlayer>()!.Play();
        // Clone a enters On at 0 and fires on the third frame, at 0.25 s; clone b's event at 0
        // fires on the first. Each clone gets a different trigger, so shared state would show up
        // in the other one's counts.
        s.Frames(4);

        Assert.Equal("LaserS(Clone)", a.Name);
        Assert.Equal((1, 0), (a.GetComponent<Counter>()!.Clicks, a.GetComponent<Counter>()!.Downs));
        Assert.Equal((0, 1), (b.GetComponent<Counter>()!.Clicks, b.GetComponent<Counter>()!.Downs));
        Assert.Equal((0, 0), (counter.Clicks, counter.Downs));
        Assert.False(b.GetComponent<Animator>()!.GetBool("LaserActive"));
        Assert.Equal("Off", b.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void A_machine_switching_back_and_forth_starts_each_clip_afresh_and_makes_no_garbage()
    {
        var s = new Stage();
        var o = s.Host.CreateObject("LaserS");
        var counter = o.AddComponent<Counter>();
        var animator = o.AddComponent<Animator>();
        // "On" grows from wherever the object is to 2 in half a second and fires at 0.25 s; "Off" drops it to 0.
        animator.AddBool("LaserActive")
            .AddState("Off", new AnimClip("Off", 0.125f).ScaleTo(0f, 0f, 0.125f))
            .AddState("On", new AnimClip("On", 0.5f).ScaleTo(2f, 0f, 0.5f).Event(0.25f, counter.Hit))
            .AddTransition("Off", "On", "LaserActive", true)
            .AddTransition("On", "Off", "LaserActive", false);
        // The second frame ends the 0.125 s Off clip, so the scale is 0 before the first cycle
        // begins.
        s.Frames(2);

        long allocated = 0;
        // Steps frames and adds up only what they allocate on this thread. SetBool and the asserts
        // stay outside the measured span, because the asserts allocate themselves.
        void Frames(int n, int cycle)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Frames(n);
            if (cycle >= 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before; // the first two make the runs
        }
        for (int cycle = 0; cycle < 12; cycle++)
        {
            animator.SetBool("LaserActive", true);
            Frames(3, cycle); // entered at 0, then 0.125 and 0.25 s in: half-way from 0 to 2, the event just fired
            Assert.Equal(1f, o.Transform.LocalScale.X, 3);
            Assert.Equal(cycle + 1, counter.Clicks);
            animator.SetBool("LaserActive", false);
            // Entered at 0 and finished at 0.125 s, so the next cycle grows from 0 again and its
            // half-way value stays 1.
            Frames(2, cycle);
            Assert.Equal(0f, o.Transform.LocalScale.X, 3);
        }
        // After the two warm-up cycles, any allocation in a frame fails the test, so code on the
        // per-frame path of the animator has to reuse its objects.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_cue_that_restarts_its_own_clip_ends_that_run_and_the_new_one_starts_from_zero()
    {
        var s = new Stage();
        var o = s.Host.CreateObject("Sword");
        var counter = o.AddComponent<Counter>();
        var animator = o.AddComponent<Animator>();
        var player = o.AddComponent<ClipPlayer>();
        // Each flag lets only the first run restart itself. Without them each pass would restart
        // at 0.25 s and never reach the second event.
        bool swungAgain = false, blinkedAgain = false;
        animator.AddState("Swing", new AnimClip("Swing", 1f)
            .Event(0.25f, () => { if (!swungAgain) { swungAgain = true; animator.Play("Swing"); } })
            .Event(0.25f, counter.Hit));
        player.AddClip(new AnimClip("Blink", 1f)
            .Event(0.25f, () => { if (!blinkedAgain) { blinkedAgain = true; player.Play("Blink"); } })
            .Event(0.25f, counter.Down), isDefault: true);
        s.Frames(1);              // the machine enters its state: 0 s into "Swing"
        player.Play();
        s.Frames(2);              // "Swing" reaches 0.25 s and restarts itself before its second event
        Assert.Equal((0, 0), (counter.Clicks, counter.Downs));
        Assert.Equal(0f, animator.StateTime);
        s.Frames(1);              // "Blink" (a frame behind) does the same
        Assert.Equal((0, 0), (counter.Clicks, counter.Downs));
        Assert.Equal(0f, player.ClipTime);
        s.Frames(2);              // the new run of "Swing" is sampled at 0 first, then reaches 0.25 s
        Assert.Equal((1, 0), (counter.Clicks, counter.Downs));
        Assert.Equal(0.25f, animator.StateTime);
        s.Frames(1);
        Assert.Equal((1, 1), (counter.Clicks, counter.Downs));
        Assert.True(player.IsPlaying);
    }
}
