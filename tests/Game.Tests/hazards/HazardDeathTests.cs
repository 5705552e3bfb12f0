using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Hazards;

/// <summary>
/// Deaths by the board's hazards in the real main scene: the cube is set down on a cell of a hand-made
/// map, as if it had rolled there, and the hazard of that map does the rest.
/// </summary>
public class HazardDeathTests
{
    public sealed class Board : IDisposable
    {
        public readonly Host Host;
        public readonly MemoryProgressStore Store = new();
        private readonly JitterPhysicsWorld physics;
        public readonly SceneObject Cube;

        public Board(int mapNumber)
        {
            var f = new GameFixture(s => s.Shipped(mapNumber), Store);
            (Host, physics) = (f.Host, f.Physics!);
            // The cube is brought in a moment after the level; the hazards' cycles start with the level.
            Host.RunSeconds(0.5f);
            Cube = Host.Find("Player(Clone)")!;
        }

        public SceneObject Block(int column, int row) => Host.Find($"Block {column},{row}")!;

        /// <summary>Sets the cube down on a cell (zero-based column and row), a hair above its block.</summary>
        public void PutOn(int column, int row) =>
            Cube.Transform.Position = Block(column, row).Transform.Position + new Vector3(0f, 1.02f, 0f);

        /// <summary>Sets the cube over a cell with no block.</summary>
        public void PutOver(Vector3 at) => Cube.Transform.Position = at + new Vector3(0f, 1.02f, 0f);

        public bool Alive => Cube.ActiveSelf;

        public (string Title, string Subtitle) Panel()
        {
            var canvas = Host.Find(LevelBot.EndCanvasName);
            Assert.True(canvas != null, "the run ended");
            var text = canvas.FindChild("Panel")!.GetComponent<EndOfRunText>()!;
            return (text.Title.Text, text.Subtitle.Text);
        }

        public void Dispose() => physics.Dispose();
    }

    public static TheoryData<string, int, Action<Board>, DeathCause> Deaths => new()
    {
        // Map 30: the laser at the row's west end fires along row 4, across the road's cell 2.
        { "laser", 30, b => b.PutOn(2, 4), DeathCause.Laser },
        // Map 31: the road passes west of the sword's hub, inside the blade's sweep.
        { "sword", 31, b => b.PutOn(5, 5), DeathCause.Sword },
        // Map 32: the road cell west of the trap is its plate; the cube stays on it.
        { "trap", 32, b => b.PutOn(3, 5), DeathCause.Trap },
        // Map 36: a sinking ground block beside the road's second cell, and a plain one by the start.
        { "sinking block", 36, b => b.PutOn(6, 10), DeathCause.SinkingBlock },
        { "plain block", 36, b => b.PutOn(4, 11), DeathCause.Spike },
        // Map 22: a hole, and the gap a falling road piece leaves once the cube has rolled off it.
        { "hole", 22, b => b.PutOver(b.Block(0, 3).Transform.Position - Vector3.UnitZ), DeathCause.Fall },
        {
            "fallen piece", 22, b =>
            {
                var piece = b.Block(6, 8).Transform.Position;
                b.PutOn(6, 8);
                b.Host.RunSeconds(0.5f);
                b.PutOn(6, 7);
                b.Host.RunSeconds(1f);
                Assert.True(b.Host.Find("Block 6,8") is null || b.Block(6, 8).Transform.Position.Y < -0.5f, "the piece dropped");
                b.PutOver(piece);
            },
            DeathCause.FallenPiece
        },
        // Any map: standing on the road until the level timer runs out.
        {
            "timeout", 36, b =>
            {
                b.PutOn(5, 10);
                b.Host.Find(Names.GameManager)!.GetComponent<GameManage>()!.TimerTime = LevelRules.TimeoutSeconds;
            },
            DeathCause.Timeout
        },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_end_of_run_panel_names_what_ended_the_run(string what, int map, Action<Board> meet, DeathCause cause)
    {
        using var b = new Board(map);
        meet(b);
        bool ended = false;
        for (int i = 0; i < 600 && !ended; i++)
        {
            b.Host.Frame(0.02f);
            ended = b.Host.Find(LevelBot.EndCanvasName) != null;
        }
        Assert.True(ended, $"the {what} ended the run");
        // The panel shows a moment after the end.
        b.Host.RunSeconds(1.7f);
        Assert.Equal(EndOfRunText.LinesFor(cause), b.Panel());
        Assert.Equal(1, b.Store.GetInt(Keys.Death));
    }

    [Fact]
    public void Every_way_to_lose_has_its_own_words()
    {
        var lines = Enum.GetValues<DeathCause>().Select(EndOfRunText.LinesFor).ToList();
        Assert.Equal(lines.Count, lines.Select(l => l.Subtitle).Distinct().Count());
        Assert.Contains(("ZAPPED!", "Wait for the beam to go dark"), lines);
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.Title)));
    }

    [Fact]
    public void A_cube_on_the_first_lasers_line_lives_until_the_beam_has_warned()
    {
        using var b = new Board(30);
        b.PutOn(2, 4);
        SceneObject? laser = null;
        for (int i = 0; i < 300 && laser == null; i++)
        {
            b.Host.Frame(0.02f);
            laser = b.Host.Find(Names.LaserSClone);
        }
        Assert.True(laser != null, "the map's laser appears");
        Assert.True(b.Alive, "the cube is alive as the laser appears");

        // Frame by frame, as the beam warms up: the cube lives while the beam only flickers.
        var animator = laser.GetComponent<Animator>()!;
        double appeared = b.Host.Time.Time;
        while (b.Host.Time.Time < appeared + HazardPieces.WarmUpSeconds - 0.05)
        {
            b.Host.Frame(0.02f);
            Assert.True(b.Alive, $"the cube died {b.Host.Time.Time - appeared:0.00} s after the laser appeared, in state {animator.CurrentState}");
        }
        // Once it burns, the cube on its line dies: it did stand in the beam's way.
        b.Host.RunSeconds(0.3f);
        Assert.Equal("On", animator.CurrentState);
        Assert.False(b.Alive);
        b.Host.RunSeconds(1.7f);
        Assert.Equal(EndOfRunText.LinesFor(DeathCause.Laser), b.Panel());
    }
}
