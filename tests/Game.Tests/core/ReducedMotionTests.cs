/*
 * Compares the main scene with the reduced-motion setting off and on: decorative movement has to
 * stop or shrink, while the reveal, the run's clock and its results stay the same. Menu builds a
 * scene waiting at the menu, from which the tests of the turning board, the reveal and the bursts
 * start. Played has a LevelBot play a run, for the tests of timing and of the end view. Several
 * asserts compare a measured fact with the reduced flag, so one line checks both that movement
 * stops with the setting on and that it is there otherwise.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

/// <summary>The reduced-motion setting on the real main scene: what it stills, and what it must leave alone.</summary>
public class ReducedMotionTests
{
    private static (Host host, MemoryProgressStore store) Menu(bool reduced)
    {
        var f = new GameFixture(s =>
        {
            s.Shipped(mapNumber: 3);
            if (reduced) s.Stored[Keys.ReducedMotion] = 1;
        });
        f.Frames(5);
        return (f.Host, f.Store);
    }

    private static CameraRotate Rig(Host host) => host.Find(Names.CameraHolder)!.GetComponent<CameraRotate>()!;

    private static void PressPlay(Host host) =>
        host.Find(Names.CanvasM)!.Transform.Find("GameMenu")!.Find("Play")!.Owner.GetComponent<Button>()!.Click();

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is dropped. A value above
    /// 0.99999 allows about half a degree between the two.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_board_turns_and_play_eases_in_only_with_the_setting_off(bool reduced)
    {
        var (host, _) = Menu(reduced);
        var rig = Rig(host);
        var before = rig.Transform.Rotation;
        host.RunFrames(30);
        Assert.Equal(reduced, Same(before, rig.Transform.Rotation));

        PressPlay(host);
        // Two frames are too few for the eased move to finish, yet enough for the immediate one.
        host.RunFrames(2);
        Assert.False(rig.CanRotate);
        var cam = rig.cam;
        // With the setting on the play framing is reached at once; off, it is still being eased to.
        Assert.Equal(reduced, Same(rig.target.Rotation, rig.Transform.Rotation));
        Assert.Equal(reduced, MathF.Abs(cam.OrthographicSize - rig.zoomTo) < 1e-4f);
        host.RunSeconds(8f);
        Assert.True(Same(rig.target.Rotation, rig.Transform.Rotation), "either way the rig ends on its framing");
    }

    [Fact]
    public void The_toggle_stores_and_saves_the_setting_and_stills_the_turning_board_at_once()
    {
        var (host, store) = Menu(false);
        var game = host.Find(Names.GameManager)!.GetComponent<GameManage>()!;
        Assert.Equal("OFF", game.MotionText.Text);
        // The count is taken before the press, so saves made during start-up do not matter.
        int saves = store.Saves;
        host.Invoke(game.OnButtonReducedMotion);
        Assert.Equal(1, store.GetInt(Keys.ReducedMotion));
        Assert.True(store.Saves > saves, "the write is saved");
        Assert.Equal("ON", game.MotionText.Text);
        var rig = Rig(host);
        // The pose is read after the press with no frame run in between, so any later turn shows.
        var held = rig.Transform.Rotation;
        host.RunFrames(30);
        Assert.True(Same(held, rig.Transform.Rotation), "the board stops where it was");

        host.Invoke(game.OnButtonReducedMotion);
        Assert.Equal(0, store.GetInt(Keys.ReducedMotion));
        Assert.Equal("OFF", game.MotionText.Text);
        host.RunFrames(30);
        Assert.False(Same(held, rig.Transform.Rotation), "off again, it turns again");
    }

    /// <summary>Frame by frame, which road blocks show the road's material, from PLAY on.</summary>
    private static List<string> RevealTrace(bool reduced)
    {
        var (host, _) = Menu(reduced);
        var road = host.Find(Names.BlockManager)!.GetComponent<BlockManager>()!.roadShowColor;
        var blocks = host.FindAllWithTag(Tags.RoadBlock).Select(o => o.GetComponent<MeshRenderer>()!).ToList();
        PressPlay(host);
        // Only changes are recorded, each with its frame number, such as "12: ##.." for four
        // blocks with the first two lit. Two equal traces therefore mean the same blocks on the
        // same frames.
        var trace = new List<string>();
        string last = "";
        for (int frame = 0; frame < 25 * 50; frame++)
        {
            host.RunFrames(1);
            string lit = string.Concat(blocks.Select(b => b.SharedMaterial == road ? '#' : '.'));
            if (lit != last) trace.Add($"{frame}: {lit}");
            last = lit;
        }
        return trace;
    }

    [Fact]
    public void The_reveal_lights_and_fades_every_block_on_the_same_frames_with_the_setting_on()
    {
        var off = RevealTrace(false);
        // Two traces that caught nothing would be equal as well, so the trace is first shown to
        // hold something.
        Assert.True(off.Count > 10, "the reveal was traced: " + string.Join(" | ", off));
        Assert.Equal(off, RevealTrace(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_is_a_few_slow_sparks_with_the_setting_on_and_is_still_made(bool reduced)
    {
        var (host, _) = Menu(reduced);
        foreach (var template in new[] { GameTemplates.CrystalBurst(host), GameTemplates.DeathBurst(host), GameTemplates.CoinBurst(host) })
        {
            int full = template.GetComponent<ParticleSystem>()!.Burst;
            var burst = host.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
            host.RunFrames(1);
            Assert.Equal(template.Name + "(Clone)", burst.Name);
            var particles = burst.GetComponent<ParticleSystem>()!;
            // At least one spark must remain: the setting thins the burst but does not remove it.
            if (reduced) Assert.InRange(particles.ParticleCount, 1, 4);
            else Assert.Equal(full, particles.ParticleCount);
            Assert.Equal(full, template.GetComponent<ParticleSystem>()!.Burst); // the template is left as it is
        }
    }

    /// <summary>
    /// The "is var" pattern matches whatever it is given, so it just names the bot inside the
    /// expression, and the null branch is never reached. Run finishes before the tuple is handed
    /// over. The bot comes back undisposed so that callers can still look at its host; they dispose
    /// it.
    /// </summary>
    private static (BotResult result, LevelBot bot) Played(bool reduced, int? mistake = null) =>
        (new LevelBot(5, new BotOptions
        {
            ScreenSize = new Vector2(675, 1200), MistakeAtMove = mistake, WatchReveal = true,
            Stored = new Dictionary<string, int> { [Keys.ReducedMotion] = reduced ? 1 : 0 },
        }) is var bot ? bot.Run() : null!, bot);

    [Theory]
    [InlineData(null)]
    [InlineData(2)]
    public void A_run_plays_out_on_the_same_clock_with_the_setting_on(int? mistake)
    {
        var (off, offBot) = Played(false, mistake);
        var (on, onBot) = Played(true, mistake);
        using (offBot)
        using (onBot)
        {
            // The run with the setting off is held to the expected ending first, so two runs that
            // failed alike do not count as a match.
            Assert.True(off.Outcome == (mistake == null ? BotOutcome.Completed : BotOutcome.Died), off.ToString());
            Assert.Equal(off.Outcome, on.Outcome);
            Assert.Equal(off.MovesMade, on.MovesMade);
            Assert.Equal(off.Frames, on.Frames);
            Assert.Equal(off.LevelTimer, on.LevelTimer);
            Assert.Equal(off.StoredMapNumber, on.StoredMapNumber);
            Assert.Equal(off.CrystalsAfter, on.CrystalsAfter);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_view_is_taken_at_once_with_the_setting_on(bool reduced)
    {
        var (result, bot) = Played(reduced);
        using (bot)
        {
            Assert.True(result.Outcome == BotOutcome.Completed, result.ToString());
            var cam = bot.Host.Find(Names.MainCamera)!.GetComponent<Camera>()!;
            float size = cam.OrthographicSize;
            var place = cam.Transform.Position;
            // One more frame is run after the end: with the setting off the size or place must
            // still change, with it on neither may.
            bot.Host.RunFrames(1);
            bool still = MathF.Abs(cam.OrthographicSize - size) < 1e-5f && Vector3.Distance(cam.Transform.Position, place) < 1e-5f;
            Assert.Equal(reduced, still);
        }
    }
}
