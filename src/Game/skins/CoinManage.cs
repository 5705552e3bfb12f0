using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A pickup in a level, a crystal or a coin: it spins, keeps the "Coins" label on the saved total
/// and, when the player's cube reaches it, bursts and goes. The award itself is the player's.
/// </summary>
public sealed class CoinManage : Component
{
    public float speed;
    public SceneObject CrystalDesParticle;
    public SceneObject CoinDesParticle;
    public bool crystal = true;
    private int coin;
    private TextLabel coinText;
    private int coinShown = -1;
    private TextLabel? coinLabel;

    protected override void OnStart()
    {
        coinText = Find(Names.Coins).GetComponent<TextLabel>();
    }

    protected override void OnFrame()
    {
        Transform.Rotate(new Vector3(0f, 180f, 0f) * speed * Time.DeltaTime, Space.Self);
        coinText = Find(Names.Coins).GetComponent<TextLabel>();
        coin = Store.GetInt(Keys.CrystalCoin);
        // Written only when the total or the label changed: a fresh string every frame is garbage, and
        // it would write over the count the cube shows while it pays out.
        if (coin != coinShown || coinText != coinLabel)
        {
            coinText.Text = coin.ToString(CultureInfo.InvariantCulture);
            coinShown = coin;
            coinLabel = coinText;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(Tags.PlayerHolder) && crystal)
        {
            Instantiate(CrystalDesParticle, Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)), Quaternion.Identity);
            Destroy(Owner, 0.1f);
        }
        if (other.Owner.CompareTag(Tags.PlayerHolder) && !crystal)
        {
            Instantiate(CoinDesParticle, Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)), Quaternion.Identity);
            Destroy(Owner, 0.1f);
        }
    }
}
