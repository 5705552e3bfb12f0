using System.Numerics;
using RollRecall.Engine;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The extra scene's round: one of the twelve extra maps at random, and the prize once the player
/// has picked up as many coins as the scene lists. Every extra map carries exactly that many coins,
/// at least one and one a cell, so the count is met exactly once.
/// </summary>
public sealed class ExtraLevel : Component
{
    public List<SceneObject> Coins;
    public int CoinNum;
    public SceneObject Player;
    public List<SceneObject> ExtraMaps;
    public int extraInt;
    public Transform TargetToInstantiateCrystal;
    public SceneObject Prize;
    public bool InstaPrize;

    protected override void OnStart()
    {
        extraInt = Host.Random.Range(0, 12);
        ExtraMaps[extraInt].SetActive(true);
        Player = FindWithTag(Tags.PlayerHolder);
        CoinNum = Coins.Count;
    }

    protected override void OnPhysicsStep()
    {
        Player = FindWithTag(Tags.PlayerHolder);
        if (InstaPrize)
        {
            Instantiate(Prize, TargetToInstantiateCrystal.TransformPoint(new Vector3(0.5f, 1f, -0.5f)), Easing.Euler(-100f, 0f, 0f));
            InstaPrize = false;
        }
        // Before the cube is spawned, and after it fell, there is no player to count: the step ends here.
        if (Player == null) return;
        if (CoinNum == Player.GetComponent<PlayerManager>().collectedCoins)
        {
            InstaPrize = true;
            CoinNum = 0;
        }
    }
}
