using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The look of the board: four shared materials and the road reveal's speed. Each start paints the
/// ground and road materials with one of five colour sets at random, so every run of a level is drawn
/// in its own scheme; because the materials are shared, every block shows the same colours.
/// </summary>
public sealed class BlockManager : Component
{
    public Material startColor;
    public Material endColor;
    public Material deathBlockColor;
    public Material roadShowColor;
    public float ColorChangeSpeed;
    public SceneObject EndLevel;
    public int ColorRandomNum;
    public Color GroundColor_1;
    public Color EmissionColor_1;
    public Color RoadColor_1;
    public Color GroundColor_2;
    public Color EmissionColor_2;
    public Color RoadColor_2;
    public Color GroundColor_3;
    public Color EmissionColor_3;
    public Color RoadColor_3;
    public Color GroundColor_4;
    public Color EmissionColor_4;
    public Color RoadColor_4;
    public Color GroundColor_5;
    public Color EmissionColor_5;
    public Color RoadColor_5;

    protected override void OnStart()
    {
        ColorRandomNum = Host.Random.Range(0, 5);
        var (ground, emission, road) = (ColorRandomNum + 1) switch
        {
            1 => (GroundColor_1, EmissionColor_1, RoadColor_1),
            2 => (GroundColor_2, EmissionColor_2, RoadColor_2),
            3 => (GroundColor_3, EmissionColor_3, RoadColor_3),
            4 => (GroundColor_4, EmissionColor_4, RoadColor_4),
            _ => (GroundColor_5, EmissionColor_5, RoadColor_5),
        };
        startColor.Color = ground;
        startColor.SetColor(ShaderProperties.EmissionColor, emission);
        roadShowColor.Color = road;
    }
}
