using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The carousel: builds a row of models under one parent and, while something else scrolls the
/// parent, eases it so the model whose slot it is in stands centred, names that model, enlarges it and
/// shrinks the others.
/// </summary>
public sealed class ScrollManage : Component
{
    public int amount;
    public float smoothSpeed;
    public int distance;
    public List<string> names;
    public List<SceneObject> obj;
    private List<SceneObject> instatiatedObj;
    private List<Vector2> points;
    public SceneObject parentScroll;
    public TextLabel characterName;
    private float smoothedX;
    private float smoothedScale;
    private List<Vector3> defaultScale;
    private List<Vector3> bigScale;

    // Half the spacing, halved as an integer: an odd spacing gives a slot longer on its left.
    private float Half => distance / 2;

    protected override void OnStart()
    {
        instatiatedObj = new List<SceneObject>(new SceneObject[amount]);
        defaultScale = new List<Vector3>(new Vector3[amount]);
        bigScale = new List<Vector3>(new Vector3[amount]);
        points = new List<Vector2>(new Vector2[amount + 1]);
        var parent = parentScroll.Transform.Position;
        for (int i = 0; i < amount; i++)
        {
            var at = i == 0
                ? new Vector3(0f, parent.Y, 70f)
                : instatiatedObj[i - 1].Transform.Position + new Vector3(distance, 0f, 0f);
            var clone = Instantiate(obj[i], at, Quaternion.Identity);
            clone.Transform.SetParent(parentScroll.Transform, worldPositionStays: true);
            instatiatedObj[i] = clone;
            var s = clone.Transform.LocalScale;
            defaultScale[i] = s - new Vector3(25f);
            bigScale[i] = s + new Vector3(10f);
        }
        points[0] = new Vector2(parent.X + Half, parent.Y);
        for (int k = 1; k <= amount; k++) points[k] = new Vector2(points[k - 1].X - distance, parent.Y);
    }

    protected override void OnFrame()
    {
        try
        {
            for (int i = 0; i < amount; i++)
            {
                var model = Alive(instatiatedObj[i]).Transform;
                model.Rotate(new Vector3(0f, 1f, 0f));
                float px = parentScroll.Transform.Position.X;
                if (points[i + 1].X < px && px < points[i].X)
                {
                    smoothedX = Easing.SmoothStep(px, points[i].X - Half, smoothSpeed);
                    smoothedScale = Easing.SmoothStep(bigScale[i].X, defaultScale[i].X, smoothSpeed);
                    characterName.Text = names[i];
                }
                else
                {
                    smoothedScale = Easing.SmoothStep(defaultScale[i].X, bigScale[i].X, smoothSpeed);
                }
                model.LocalScale = new Vector3(smoothedScale);
            }
        }
        finally
        {
            // A model that fails ends the pass, but the row is still put where it was eased to.
            var p = parentScroll.Transform.Position;
            parentScroll.Transform.Position = new Vector3(smoothedX, p.Y, 0f);
        }
    }

    // A model removed from the scene is a missing reference like any other: it ends the pass.
    private static SceneObject Alive(SceneObject o) =>
        o.IsDestroyed ? throw new ObjectDisposedException(o.Name, "a carousel model was destroyed") : o;

    /// <summary>Bound to the carousel's buttons: says which one was used.</summary>
    public void ButtonClick()
    {
        var selected = UiSystem.Of(Host).CurrentSelectedName;
        if (selected == Names.Buy) Log.Line("buy");
        if (selected == Names.Select) Log.Line("select");
    }
}
