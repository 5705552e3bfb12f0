using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;

namespace RollRecall.Game.Editor;

/// <summary>
/// The draft's board in the world, laid out as the level scene lays a map (x = column, z = rows from
/// the near side): a block per cell in the colour of its kind, and a piece on top that tells its feature
/// by shape. Only cells that changed are touched, so an idle editor costs no more than its draw.
/// </summary>
public sealed class EditorBoard : Component
{
    private sealed class CellView
    {
        public SceneObject Block = null!;
        public MeshRenderer BlockRenderer = null!;
        public SceneObject Piece = null!;
        public MeshRenderer PieceRenderer = null!;
        public char Shown;
    }

    private readonly List<CellView> views = new();
    private int width, height;
    private SceneObject? problemMark, cursorMark;
    private Materials? look;

    public int Width => width;
    public int Height => height;

    /// <summary>Where a cell's block stands.</summary>
    public Vector3 CellToWorld(Cell cell) => new(cell.Column, 0f, height - 1 - cell.Row);

    /// <summary>The cell under a world point on the blocks' top, or null off the board.</summary>
    public Cell? WorldToCell(Vector3 p)
    {
        int column = (int)MathF.Round(p.X), row = height - 1 - (int)MathF.Round(p.Z);
        return column >= 0 && column < width && row >= 0 && row < height ? new Cell(column, row) : null;
    }

    /// <summary>The middle of the board at block height.</summary>
    public Vector3 Centre => new((width - 1) / 2f, 0f, (height - 1) / 2f);

    /// <summary>Shows the draft; cells whose character is unchanged are left as they are.</summary>
    public void Show(MapDraft draft)
    {
        look ??= new Materials();
        if (draft.Width != width || draft.Height != height) Resize(draft.Width, draft.Height);
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                var cell = new Cell(column, row);
                char symbol = draft.SymbolAt(cell);
                var view = views[row * width + column];
                if (view.Shown == symbol) continue;
                view.Shown = symbol;
                Dress(view, cell, symbol);
            }
        }
    }

    /// <summary>Rings the cell a problem names (null hides the ring).</summary>
    public void MarkProblem(Cell? cell) => Place(ref problemMark, "ProblemMark", cell, GameLook.Death, 1.12f);

    /// <summary>Rings the cell the keys paint (null hides the ring).</summary>
    public void MarkCursor(Cell? cell) => Place(ref cursorMark, "CursorMark", cell, Color.White, 1.02f);

    private void Place(ref SceneObject? mark, string name, Cell? cell, Color colour, float size)
    {
        if (mark == null)
        {
            mark = Host.CreateObject(name, Owner);
            var material = new Material(name, colour);
            material.SetColor(SceneNames.ShaderProperties.EmissionColor, new Color(colour.r * 0.6f, colour.g * 0.6f, colour.b * 0.6f, 1f));
            // Four thin bars round the cell's top: the cell's own block and piece stay in sight.
            for (int i = 0; i < 4; i++)
            {
                var bar = Host.CreateObject("Bar", mark);
                bool across = i < 2;
                float side = i % 2 == 0 ? -0.5f : 0.5f;
                bar.Transform.LocalPosition = across ? new Vector3(0f, 0f, side * size) : new Vector3(side * size, 0f, 0f);
                bar.Transform.LocalScale = across ? new Vector3(size + 0.08f, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, size + 0.08f);
                bar.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = material; });
            }
        }
        if (cell is not { } c || c.Column >= width || c.Row >= height)
        {
            if (mark.ActiveSelf) mark.SetActive(false);
            return;
        }
        mark.Transform.LocalPosition = CellToWorld(c) + new Vector3(0f, 0.56f, 0f);
        if (!mark.ActiveSelf) mark.SetActive(true);
    }

    private void Resize(int w, int h)
    {
        foreach (var v in views)
        {
            Host.Destroy(v.Block);
        }
        views.Clear();
        width = w;
        height = h;
        for (int row = 0; row < h; row++)
        {
            for (int column = 0; column < w; column++)
            {
                var block = Host.CreateObject($"Cell {column + 1},{row + 1}", Owner);
                block.Transform.LocalPosition = CellToWorld(new Cell(column, row));
                var renderer = block.AddComponent<MeshRenderer>(r => r.Mesh = Meshes.Cube);
                var piece = Host.CreateObject("Piece", block);
                var pieceRenderer = piece.AddComponent<MeshRenderer>();
                views.Add(new CellView { Block = block, BlockRenderer = renderer, Piece = piece, PieceRenderer = pieceRenderer, Shown = '\0' });
            }
        }
    }

    private void Dress(CellView view, Cell cell, char symbol)
    {
        var m = look!;
        MapSymbols.TryRead(symbol, out var kind, out var feature);
        var at = CellToWorld(cell);
        float lift = feature switch
        {
            FeatureKind.SinkingBlock => -0.25f,
            FeatureKind.LiftingBlock => 0.5f,
            _ => 0f,
        };
        view.Block.Transform.LocalPosition = at + new Vector3(0f, lift, 0f);
        bool hole = kind == CellKind.Hole;
        // A hole keeps a low dark tile, so the board's cells can still be seen and clicked.
        view.Block.Transform.LocalScale = hole ? new Vector3(0.96f, 0.08f, 0.96f)
            : feature == FeatureKind.FallingPiece ? new Vector3(0.8f, 0.9f, 0.8f) : new Vector3(0.96f);
        if (hole) view.Block.Transform.LocalPosition = at + new Vector3(0f, -0.55f, 0f);
        view.BlockRenderer.SharedMaterial = kind switch
        {
            CellKind.Hole => m.Hole,
            CellKind.Road or CellKind.Start or CellKind.Crystal => m.Road,
            CellKind.Bonus => m.Bonus,
            _ => feature switch
            {
                FeatureKind.SinkingBlock => m.Sinking,
                FeatureKind.LiftingBlock => m.Lifting,
                FeatureKind.FallingPiece => m.Falling,
                _ => m.Ground,
            },
        };
        if (kind == CellKind.Road && feature is FeatureKind.SinkingBlock or FeatureKind.LiftingBlock or FeatureKind.FallingPiece)
            view.BlockRenderer.SharedMaterial = m.Road;

        // The piece is a child of the block, in the block's units: undo its scale so pieces keep their size.
        var scale = view.Block.Transform.LocalScale;
        (Mesh? mesh, Material? material, Vector3 size, float y) = (kind, feature) switch
        {
            (CellKind.Start, _) => (GameMeshes.RoundedCube, m.Start, new Vector3(0.62f), 0.82f),
            (CellKind.Crystal, _) => (GameMeshes.Gem, m.Crystal, new Vector3(0.6f), 0.85f),
            (CellKind.Bonus, _) => (GameMeshes.Coin, m.Coin, new Vector3(0.55f), 0.75f),
            (_, FeatureKind.LaserEmitter) => (m.LaserMesh, m.Laser, new Vector3(0.5f, 0.5f, 0.5f), 0.75f),
            (_, FeatureKind.Sword) => (GameMeshes.Blade, m.Sword, new Vector3(0.9f, 0.9f, 0.9f), 0.75f),
            (_, FeatureKind.SpikeTrap) => (GameMeshes.Spike, m.Trap, new Vector3(0.5f, 0.5f, 0.5f), 0.75f),
            (_, FeatureKind.SinkingBlock) => (Meshes.Cube, m.Sinking, new Vector3(0.3f, 0.06f, 0.3f), 0.53f),
            (_, FeatureKind.LiftingBlock) => (Meshes.Cube, m.Lifting, new Vector3(0.3f, 0.06f, 0.3f), 0.53f),
            _ => ((Mesh?)null, (Material?)null, Vector3.One, 0f),
        };
        view.PieceRenderer.Visible = mesh != null;
        if (mesh == null) return;
        view.PieceRenderer.Mesh = mesh;
        view.PieceRenderer.SharedMaterial = material;
        view.Piece.Transform.LocalScale = size / scale;
        view.Piece.Transform.LocalPosition = new Vector3(0f, y / scale.Y, 0f);
    }

    /// <summary>The board's materials, one per look, shared by every cell that shows it.</summary>
    private sealed class Materials
    {
        public readonly Mesh LaserMesh = Meshes.Cylinder("EditorLaser", 0.5f, 1f, 16);
        public readonly Material Ground = new("EditorGround", GameLook.ColourSets[0].ground);
        public readonly Material Road = Glowing("EditorRoad", GameLook.ColourSets[0].road, GameLook.RoadGlow);
        public readonly Material Hole = new("EditorHole", GameLook.Hex(0x1A1D29));
        public readonly Material Bonus = new("EditorBonus", GameLook.Hex(0xE8B84A));
        public readonly Material Start = new("EditorStart", GameLook.Hex(0xF4F6FA));
        public readonly Material Crystal = Glowing("EditorCrystal", GameLook.Hex(0x4FC3F7), GameLook.Hex(0x103850));
        public readonly Material Coin = new("EditorCoin", GameLook.Hex(0xFFD54F));
        public readonly Material Laser = Glowing("EditorLaser", GameLook.Death, GameLook.DeathGlow);
        public readonly Material Sword = new("EditorSword", GameLook.Spike);
        public readonly Material Trap = new("EditorTrap", GameLook.Hex(0xFF8A3D));
        public readonly Material Sinking = new("EditorSinking", GameLook.Hex(0x5C7CBA));
        public readonly Material Lifting = new("EditorLifting", GameLook.Hex(0x9C6ADE));
        public readonly Material Falling = new("EditorFalling", GameLook.Hex(0x8D6E53));

        private static Material Glowing(string name, Color colour, Color glow)
        {
            var m = new Material(name, colour);
            m.SetColor(SceneNames.ShaderProperties.EmissionColor, glow);
            return m;
        }
    }
}
