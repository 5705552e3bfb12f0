using RollRecall.Engine;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>What the level scene adds when it plays a handed map (<see cref="CustomRun"/>) rather than a numbered one.</summary>
public static class CustomRunScene
{
    /// <summary>The map the scene plays: the handed run's, else the saved map number's.</summary>
    public static Levels.LevelMap MapFor(Host host, int mapNumber) => CustomRuns.CurrentOf(host)?.Map ?? Levels.MapLibrary.Get(mapNumber);

    /// <summary>Starts the handed run at the scene's first frame; nothing without one.</summary>
    public static void Attach(Host host, SceneObject canvasM, CameraRotate rig)
    {
        if (CustomRuns.CurrentOf(host) is not { } run) return;
        var pill = canvasM.FindChild("TopBar")?.FindChild("LevelPill");
        var label = pill?.FindChild(Names.LevelNumber)?.GetComponent<TextLabel>();
        if (label == null) return;
        // Quit leads back, not out of the game: its buttons say so.
        var pause = host.Find(PauseScreen.CanvasName);
        Relabel(pause?.FindChild("Card")?.FindChild("PauseQuit"), "BACK");
        Relabel(pause?.FindChild("Confirm")?.FindChild("QuitYes"), "LEAVE");
        host.CreateObject("CustomRun").AddComponent<CustomRunStart>(s =>
        {
            s.Label = run.Label;
            s.Menu = canvasM.GetComponent<GameMenuA>()!;
            s.Rig = rig;
            s.LevelLabel = label;
            s.LevelPill = pill!.GetComponent<UiRect>();
        });
    }

    private static void Relabel(SceneObject? button, string text)
    {
        if (button?.FindChild(UiBuild.LabelChild)?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }
}
