using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The hazards and moving pieces of a map, made in code: laser emitters and their beams, swords,
/// spike traps with their plates and spikes, and the dust that moving blocks kick up. Every scene that
/// builds a map from text builds its features here, so they look and act the same everywhere.
/// </summary>
public sealed class HazardPieces
{
    /// <summary>Height of a beam and of a blade: the middle of a resting cube's lower half.</summary>
    public const float BeamY = 0.95f;

    /// <summary>How long a laser flickers before it burns, so a watching player sees it coming.</summary>
    public const float WarmUpSeconds = HazardTiming.LaserWarmUpSeconds;

    private static readonly Lazy<Mesh> hubMesh = new(() => Meshes.Cylinder("SwordHub", 0.17f, 0.62f, 16));
    private static readonly Lazy<Mesh> housingMesh = new(() => Meshes.RoundedBox("LaserHousing", new Vector3(0.56f, 0.6f, 0.56f), 0.07f, 2));
    private static readonly Lazy<Mesh> lensMesh = new(() => Meshes.Cylinder("LaserLens", 0.09f, 0.08f, 12));

    private readonly Host host;
    private readonly Dictionary<int, SceneObject> lasers = new();
    private SceneObject? trapSpike;
    private SceneObject? dust;
    private readonly Material metal = Named("Hazard Metal", GameLook.Hex(0xC9CED8), GameLook.Hex(0x1A1C22));
    private readonly Material dark = new("Hazard Dark", GameLook.Hex(0x23262E));
    private readonly Material beamCore = new("Laser Core", GameLook.BeamCore, ShaderKind.Unlit);
    private readonly Material beamGlow = new("Laser Glow", GameLook.BeamGlow, ShaderKind.Unlit);
    private readonly Material lens = Named("Laser Lens", GameLook.Hex(0xFF2E4D), GameLook.Hex(0x8A0F22));
    private readonly Material edge = Named("Blade Edge", GameLook.Edge.colour, GameLook.Edge.emission);
    private readonly Material plate = Named("Trap Plate", GameLook.Hex(0xFFB627), GameLook.Hex(0x3A2600));
    private readonly Material markLight = new("Mark Edge", GameLook.Hex(0xE9EDF3, 0.7f), ShaderKind.Unlit);

    public HazardPieces(Host host) => this.host = host;

    private static Material Named(string name, Color colour, Color emission)
    {
        var m = new Material(name, colour);
        m.SetColor(ShaderProperties.EmissionColor, emission);
        return m;
    }

    /// <summary>
    /// The laser template, named "LaserS": a beam <paramref name="cells"/> cells long along its own +X,
    /// starting at the emitter's edge, and its "Spike"-tagged volume. "LaserActive" switches both; each
    /// switch on flickers first, and only the steady beam kills.
    /// </summary>
    public SceneObject Laser(int cells)
    {
        if (lasers.TryGetValue(cells, out var made)) return made;
        var l = host.CreateTemplate("LaserS");
        float from = 0.3f, to = cells + 0.5f, length = to - from, middle = (from + to) / 2f;
        var beam = l.CreateChild("Beam");
        beam.Transform.LocalPosition = new Vector3(middle, 0f, 0f);
        var core = beam.CreateChild("Core");
        core.Transform.LocalScale = new Vector3(length, 0.06f, 0.06f);
        core.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = beamCore; });
        var glow = beam.CreateChild("Glow");
        glow.Transform.LocalScale = new Vector3(length, 0.14f, 0.14f);
        glow.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = beamGlow; });
        var kill = l.CreateChild("Kill");
        kill.Tag = Tags.Spike;
        kill.Transform.LocalPosition = new Vector3(middle, 0f, 0f);
        kill.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(length, 0.3f, 0.3f); });
        kill.AddComponent<Hazard>(h => h.Cause = DeathCause.Laser);
        // A fresh laser is dark until its animator has started the warm-up: the machine enters its
        // first state only in a late step, after the physics of the frame the laser appears in.
        kill.SetActive(false);

        // While it warms up the laser also shows a dashed line along its path, marching outwards,
        // which the burning beam never does: the warning reads by its shape, not by flicker and
        // colour alone. The dashes share the beam's mesh and material, so they cost no draw.
        const float dashStep = 0.5f, dash = 0.22f;
        var dashes = l.CreateChild("Dashes");
        for (float x = from + dash / 2f; x + dash / 2f + dashStep <= to; x += dashStep)
        {
            var d = dashes.CreateChild("Dash");
            d.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            d.Transform.LocalScale = new Vector3(dash, 0.09f, 0.09f);
            d.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = beamCore; });
        }
        dashes.SetActive(false);

        var warm = new AnimClip("WarmUp", WarmUpSeconds).SetActive(0f, false, "Kill").SetActive(0f, true, "Dashes")
            .Move(Vector3.Zero, new Vector3(dashStep, 0f, 0f), path: "Dashes");
        bool on = true;
        for (float t = 0f; t < WarmUpSeconds - 0.01f; t += 0.075f, on = !on)
            warm.SetActive(t, on, "Beam");
        warm.SetActive(WarmUpSeconds, true, "Beam");
        var burn = new AnimClip("On", 0.5f, loop: true).SetActive(0f, true, "Beam").SetActive(0f, true, "Kill").SetActive(0f, false, "Dashes")
            .Scale(new Vector3(length, 0.14f, 0.14f), new Vector3(length, 0.2f, 0.2f), 0f, 0.25f, Ease.InOutQuad, "Beam/Glow")
            .Scale(new Vector3(length, 0.2f, 0.2f), new Vector3(length, 0.14f, 0.14f), 0.25f, 0.5f, Ease.InOutQuad, "Beam/Glow");
        var off = new AnimClip("Off", 0.1f).SetActive(0f, false, "Beam").SetActive(0f, false, "Kill").SetActive(0f, false, "Dashes");
        l.AddComponent<Animator>(a =>
        {
            a.AddBool(Params.LaserActive, true)
                .AddState("WarmUp", warm).AddState("On", burn).AddState("Off", off)
                .AddTransition("WarmUp", "On", Params.LaserActive, true, afterClip: true)
                .AddTransition("WarmUp", "Off", Params.LaserActive, false)
                .AddTransition("On", "Off", Params.LaserActive, false)
                .AddTransition("Off", "WarmUp", Params.LaserActive, true);
            a.DefaultState = "WarmUp";
        });
        lasers[cells] = l;
        return l;
    }

    /// <summary>
    /// A laser emitter on the block <paramref name="block"/>: a housing with a lens per beam, and one
    /// emitter per direction, each placed so that its beam runs along the middle of the cells.
    /// </summary>
    public void LaserEmitter(SceneObject block, LevelMap map, Cell cell, LaserValues values)
    {
        var housing = block.CreateChild("LaserHousing");
        housing.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        housing.AddComponent<MeshRenderer>(r => { r.Mesh = housingMesh.Value; r.SharedMaterial = dark; });
        var cap = housing.CreateChild("Cap");
        cap.Transform.LocalPosition = new Vector3(0f, 0.31f, 0f);
        cap.Transform.LocalScale = new Vector3(0.36f, 0.05f, 0.36f);
        cap.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = metal; });

        foreach (var (direction, flag, yaw, offset) in Directions)
        {
            if (!values.Directions.HasFlag(direction)) continue;
            int cells = CellsTo(map, cell, direction);
            var heading = Easing.Euler(0f, yaw, 0f);
            var lensObject = housing.CreateChild($"Lens {direction}");
            lensObject.Transform.LocalPosition = Vector3.Transform(new Vector3(0.29f, 0.3f, 0f), heading) with { Y = BeamY - 0.8f };
            lensObject.Transform.LocalRotation = heading * Easing.Euler(0f, 0f, 90f);
            lensObject.AddComponent<MeshRenderer>(r => { r.Mesh = lensMesh.Value; r.SharedMaterial = lens; });

            // The emitter's clone lands at its own position plus the direction's offset; placing the
            // emitter back by that offset puts the beam on the cells' middle line.
            var emitter = block.CreateChild($"Laser {direction}");
            emitter.Transform.LocalPosition = new Vector3(0f, BeamY, 0f) - offset;
            emitter.AddComponent<LaserManager>(m =>
            {
                m.Laser = Laser(cells);
                m.InstaLaser = true;
                m.InstaPosX = flag == 0; m.InstaPosXBack = flag == 1; m.InstaPosZ = flag == 2; m.InstaPosZBack = flag == 3;
                m.timeToSpawn = values.OffSeconds;
                m.timeToEnd = values.OnSeconds;
            });
        }
    }

    /// <summary>The emitter's four directions: grid direction, direction index, yaw and clone offset.</summary>
    private static readonly (GridDirections direction, int flag, float yaw, Vector3 offset)[] Directions =
    {
        (GridDirections.Right, 0, 0f, new Vector3(0.4f, 0.4f, -0.4f)),
        (GridDirections.Down, 1, 90f, new Vector3(0.4f, 0.4f, -0.4f)),
        (GridDirections.Left, 2, 180f, new Vector3(0.6f, 0.4f, -0.4f)),
        (GridDirections.Up, 3, 270f, new Vector3(0f, 0.4f, -0.6f)),
    };

    /// <summary>Cells from <paramref name="cell"/> to the board's edge in a direction, the cell itself not counted.</summary>
    public static int CellsTo(LevelMap map, Cell cell, GridDirections direction) => direction switch
    {
        GridDirections.Right => map.Width - 1 - cell.Column,
        GridDirections.Left => cell.Column,
        GridDirections.Up => cell.Row,
        _ => map.Height - 1 - cell.Row,
    };

    /// <summary>
    /// A sword on a block: a hub and a blade along +X that sweeps the neighbouring cells; the blade
    /// carries the "Spike" volume. The sword object stands on the block's top face.
    /// </summary>
    public SceneObject Sword(SceneObject block, SwordValues values)
    {
        var s = block.CreateChild("Sword");
        s.Transform.LocalPosition = new Vector3(0f, LevelMap.BlockTopY, 0f);
        var hub = s.CreateChild("Hub");
        hub.Transform.LocalPosition = new Vector3(0f, 0.31f, 0f);
        hub.AddComponent<MeshRenderer>(r => { r.Mesh = hubMesh.Value; r.SharedMaterial = dark; });
        var cap = s.CreateChild("Cap");
        cap.Transform.LocalPosition = new Vector3(0f, 0.64f, 0f);
        cap.Transform.LocalScale = new Vector3(0.22f, 0.06f, 0.22f);
        cap.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Sphere; r.SharedMaterial = lens; });
        float y = BeamY - LevelMap.BlockTopY;
        var guard = s.CreateChild("Guard");
        guard.Transform.LocalPosition = new Vector3(0.24f, y, 0f);
        guard.Transform.LocalScale = new Vector3(0.08f, 0.34f, 0.26f);
        guard.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = metal; });
        var blade = s.CreateChild("Blade");
        blade.Transform.LocalPosition = new Vector3(0.86f, y, 0f);
        blade.Transform.LocalRotation = Easing.Euler(0f, 0f, -90f);
        blade.Transform.LocalScale = new Vector3(1.6f, 1.2f, 1.3f);
        blade.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Blade; r.SharedMaterial = edge; });
        var kill = s.CreateChild("Edge");
        kill.Tag = Tags.Spike;
        kill.Transform.LocalPosition = new Vector3(0.88f, y, 0f);
        kill.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.15f, 0.3f, 0.12f); });
        kill.AddComponent<Hazard>(h => h.Cause = DeathCause.Sword);
        s.AddComponent<SwordBlock>(w =>
        {
            w.speed = values.Speed;
            w.rotationNum = values.StartStep;
            w.rotateTime = 1f;
            w.ChangeRotSide = values.Reverse;
        });
        return s;
    }

    /// <summary>The spike a trap raises: a long point along its up axis that reaches into the plate's cell.</summary>
    public SceneObject TrapSpike()
    {
        if (trapSpike != null) return trapSpike;
        var s = host.CreateTemplate("TrapSpike");
        s.Tag = Tags.Spike;
        s.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.28f, 0.9f, 0.28f); c.Center = new Vector3(0f, 0.8f, 0f); });
        s.AddComponent<Hazard>(h => h.Cause = DeathCause.Trap);
        var blade = s.CreateChild("Blade");
        blade.Transform.LocalPosition = new Vector3(0f, 0.65f, 0f);
        blade.Transform.LocalScale = new Vector3(0.3f, 1.3f, 0.3f);
        blade.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Spike; r.SharedMaterial = edge; });
        s.AddComponent<ClipPlayer>(c => c.PlayOnStart = true)
            .AddClip(new AnimClip("Shoot", 0.12f).Move(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.65f, 0f), ease: Ease.OutBack, path: "Blade"));
        trapSpike = s;
        return s;
    }

    /// <summary>
    /// A spike trap on a block: a base with a slot towards each side, and four plates on the cells
    /// around it. A plate over a hole or off the board is still there, unseen.
    /// </summary>
    public SceneObject SpikeTrap(SceneObject root, SceneObject block, LevelMap map, Cell cell, TrapValues values)
    {
        var baseObject = block.CreateChild("TrapBase");
        baseObject.Transform.LocalPosition = new Vector3(0f, 0.56f, 0f);
        baseObject.Transform.LocalScale = new Vector3(0.78f, 0.12f, 0.78f);
        baseObject.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.RoundedCube; r.SharedMaterial = dark; });
        foreach (var (dc, dr) in HazardTiming.TrapPlateSteps)
        {
            var slot = block.CreateChild("Slot");
            slot.Transform.LocalPosition = new Vector3(dc * 0.3f, 0.625f, -dr * 0.3f);
            slot.Transform.LocalScale = dc != 0 ? new Vector3(0.1f, 0.02f, 0.3f) : new Vector3(0.3f, 0.02f, 0.1f);
            slot.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = plate; });
        }

        var centre = block.Transform.LocalPosition;
        var trap = root.CreateChild($"Trap {cell.Column},{cell.Row}");
        // The spikes' offsets are measured from a corner of the trap, not its middle.
        trap.Transform.LocalPosition = centre + new Vector3(-0.335f, 0.45f, 0.335f);
        var spikeTrig = trap.AddComponent<SpikeTrig>(t =>
        {
            t.Spike = TrapSpike();
            t.SpawnTime = values.SpawnTime;
            t.SpikeInstaNum = new List<int> { 0, 0, 0, 0 };
        });
        foreach (var (dc, dr) in HazardTiming.TrapPlateSteps)
        {
            var at = new Cell(cell.Column + dc, cell.Row + dr);
            var p = root.CreateChild($"Plate {at.Column},{at.Row}");
            p.Transform.LocalPosition = centre + new Vector3(dc, 0f, -dr);
            p.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f, 0.5f, 0.5f); c.Center = new Vector3(0f, LevelMap.CubeRestY, 0f); });
            p.AddComponent<SpikeTriggers>(s => s._SpikeTrig = spikeTrig);
            if (map.KindAt(at) != CellKind.Hole)
            {
                var look = p.CreateChild("Plate");
                look.Transform.LocalPosition = new Vector3(0f, 0.515f, 0f);
                look.Transform.LocalScale = new Vector3(0.62f, 0.03f, 0.62f);
                look.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.RoundedCube; r.SharedMaterial = plate; });
                var mark = look.CreateChild("Mark");
                mark.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
                mark.Transform.LocalScale = new Vector3(0.45f, 0.2f, 0.45f);
                mark.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.RoundedCube; r.SharedMaterial = dark; });
                ArmedCross(p);
            }
            spikeTrig.Triggers.Add(p);
        }
        return trap;
    }

    /// <summary>
    /// The cross an armed plate shows over its dark mark, in the steel of the spike it has shot: light
    /// on dark, so it stands out by lightness and shape whatever colours the player sees.
    /// </summary>
    private void ArmedCross(SceneObject plateObject)
    {
        var armed = plateObject.CreateChild("Armed");
        armed.Transform.LocalPosition = new Vector3(0f, 0.54f, 0f);
        // Square to the grid, so the board's turned view shows it as an X.
        foreach (float yaw in new[] { 0f, 90f })
        {
            var bar = armed.CreateChild("Bar");
            bar.Transform.LocalRotation = Easing.Euler(0f, yaw, 0f);
            bar.Transform.LocalScale = new Vector3(0.34f, 0.012f, 0.07f);
            bar.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = edge; });
        }
        plateObject.AddComponent<ArmedPlate>(a => { a.Plate = plateObject.GetComponent<SpikeTriggers>()!; a.Armed = armed; });
    }

    /// <summary>The puff of dust a moving block kicks up when the cube lands on it.</summary>
    public SceneObject Dust()
    {
        if (dust != null) return dust;
        var d = host.CreateTemplate("GroundDust");
        d.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 18; p.Lifetime = 0.6f; p.LifetimeVariation = 0.3f; p.Speed = 1.6f; p.SpeedVariation = 0.5f;
            p.Shape = EmitShape.Sphere; p.Gravity = 2f; p.StartSize = 0.16f; p.EndSize = 0.05f;
            p.StartColor = new Color(0.85f, 0.82f, 0.74f, 0.8f); p.EndColor = new Color(0.85f, 0.82f, 0.74f, 0f);
        });
        d.AddComponent<CalmBurst>();
        dust = d;
        return d;
    }

    /// <summary>
    /// A sinking block shows a gap inset round its top, a dark groove with a lit edge inside it, and a
    /// seam round its sides, as if it were a lid set into the board: it looks loose before anyone
    /// steps on it, and the marks go down with it when it sinks. Road and ground sinking blocks look
    /// alike, so the marks give no road away.
    /// </summary>
    public void SinkingLook(SceneObject block)
    {
        const float inset = 0.36f, groove = 0.06f, lit = 0.025f;
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            // Each side's groove runs past the corners by its own width, so the four close the square.
            float yaw = dx != 0 ? 90f : 0f;
            var along = new Vector3(dx, 0f, dz);
            Mark(block, "Gap", along * inset, yaw, 2f * inset + groove, groove, dark);
            Mark(block, "GapEdge", along * (inset - (groove + lit) / 2f), yaw, 2f * inset - groove, lit, markLight);
        }
        var seam = block.CreateChild("Seam");
        seam.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        seam.Transform.LocalScale = new Vector3(0.955f, 0.05f, 0.955f);
        seam.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = dark; });
    }

    /// <summary>
    /// A falling piece shows a crack running across its top, a dark split with a lit edge, and down
    /// the two sides it leaves by: it will not hold once the cube has rolled off it. Road and ground
    /// pieces look alike.
    /// </summary>
    public void CrackedLook(SceneObject block)
    {
        const float groove = 0.055f, lit = 0.022f;
        // A zigzag across the top, edge to edge, in three strokes.
        var points = new[] { new Vector2(-0.47f, -0.3f), new Vector2(-0.12f, 0.08f), new Vector2(0.14f, -0.1f), new Vector2(0.47f, 0.3f) };
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var (a, b) = (points[i], points[i + 1]);
            var d = b - a;
            float yaw = -MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var middle = new Vector3((a.X + b.X) / 2f, 0f, (a.Y + b.Y) / 2f);
            // The lit edge lies along the split's far side, as light catches a broken edge.
            var across = Vector3.Normalize(new Vector3(-d.Y, 0f, d.X)) * ((groove + lit) / 2f);
            Mark(block, "Crack", middle, yaw, d.Length() + groove, groove, dark);
            Mark(block, "CrackEdge", middle + across, yaw, d.Length(), lit, markLight);
        }
        foreach (var at in new[] { new Vector3(-0.475f, 0.25f, -0.3f), new Vector3(0.475f, 0.25f, 0.3f) })
        {
            var side = block.CreateChild("Crack");
            side.Transform.LocalPosition = at;
            side.Transform.LocalScale = new Vector3(0.012f, 0.5f, groove);
            side.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = dark; });
        }
    }

    /// <summary>A flat strip on a block's top face: <paramref name="length"/> along its own X, turned by <paramref name="yaw"/>.</summary>
    private static void Mark(SceneObject block, string name, Vector3 at, float yaw, float length, float width, Material material)
    {
        var strip = block.CreateChild(name);
        strip.Transform.LocalPosition = at with { Y = MarkY };
        strip.Transform.LocalRotation = Easing.Euler(0f, yaw, 0f);
        strip.Transform.LocalScale = new Vector3(length, 0.012f, width);
        strip.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = material; });
    }

    /// <summary>Height of the marks on a block's top, just above its face (at 0.5).</summary>
    private const float MarkY = 0.507f;

    /// <summary>Builds the feature of one map block on the block object (a plain block has none).</summary>
    public void AddFeature(SceneObject root, SceneObject block, LevelMap map, MapBlock b)
    {
        switch (b.Feature)
        {
            case FeatureKind.LaserEmitter:
                LaserEmitter(block, map, b.Cell, map.Values.LaserAt(b.Cell));
                break;
            case FeatureKind.Sword:
                Sword(block, map.Values.SwordAt(b.Cell));
                break;
            case FeatureKind.SpikeTrap:
                SpikeTrap(root, block, map, b.Cell, map.Values.TrapAt(b.Cell));
                break;
            case FeatureKind.SinkingBlock:
                SinkingLook(block);
                if (block.GetComponent<Block_M>() != null)
                    block.AddComponent<BlockMovement>(m => m.ParticleGround = Dust());
                else
                {
                    var v = map.Values.MoveAt(b.Cell);
                    block.AddComponent<BlockMovePublic>(m => { m.targetY = v.TargetY; m.time = v.Time; });
                }
                break;
            case FeatureKind.LiftingBlock:
                block.AddComponent<MoveUp>();
                break;
            case FeatureKind.FallingPiece:
                CrackedLook(block);
                block.AddComponent<Fall>();
                break;
        }
    }
}
