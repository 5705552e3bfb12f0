using System.Runtime.CompilerServices;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// The Progress page: export to a named file or to the clipboard, import from either, and a reset that
/// asks twice. A good import or a reset reloads the main scene, so everything shows the new progress at
/// once, and the page comes back saying what happened; a refused one changes nothing and says why.
/// </summary>
public sealed class ProgressPage : Component
{
    public SceneObject Page;
    public SceneObject AskFirst;
    public SceneObject AskSecond;
    public TextLabel NameText;
    public TextLabel SummaryText;
    public TextLabel MessageText;
    /// <summary>Characters the message takes on one line, and the lines it has.</summary>
    public int MessageWidth = 40, MessageLines = 4;

    /// <summary>The name typed for the file; a pad player keeps the one offered.</summary>
    public string FileName { get; private set; } = "";

    // What the page says after the reload an import or a reset makes, per game.
    private static readonly ConditionalWeakTable<Host, string> noteAfterReload = new();

    public bool IsOpen => Page != null && Page.ActiveSelf;

    protected override void OnStart()
    {
        FileName = "progress-" + DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        ShowName();
        if (noteAfterReload.TryGetValue(Host, out var note))
        {
            noteAfterReload.Remove(Host);
            Open();
            Say(note);
        }
    }

    protected override void OnFrame()
    {
        if (!IsOpen || AskFirst.ActiveSelf || AskSecond.ActiveSelf) return;
        var input = Host.Input;
        bool changed = false;
        foreach (char c in input.TextTyped)
            if (ProgressTransfer.NameCharacter(c) && FileName.Length < ProgressTransfer.MaxNameLength) { FileName += c; changed = true; }
        if (input.KeyPressed(Key.Backspace) && FileName.Length > 0) { FileName = FileName[..^1]; changed = true; }
        if (changed) ShowName();
    }

    public void Open()
    {
        Page.SetActive(true);
        AskFirst.SetActive(false);
        AskSecond.SetActive(false);
        SummaryText.Text = "Now: " + ProgressTransfer.Summary(Store.Snapshot());
        Say("");
    }

    public void Close() => Page.SetActive(false);

    public void OnButtonExport() => Say(Transfer.Export(FileName).Message);

    public void OnButtonCopy()
    {
        Host.Clipboard.SetText(Transfer.ExportText());
        Say("Copied your progress to the clipboard as text.");
    }

    public void OnButtonImport() => Settle(Transfer.Import(FileName));

    public void OnButtonPaste() => Settle(Transfer.ImportText(Host.Clipboard.GetText()));

    /// <summary>The first question; nothing happens until the second is answered too.</summary>
    public void OnButtonReset()
    {
        AskSecond.SetActive(false);
        AskFirst.SetActive(true);
    }

    public void OnResetFirstYes()
    {
        AskFirst.SetActive(false);
        AskSecond.SetActive(true);
    }

    public void OnResetSecondYes()
    {
        AskSecond.SetActive(false);
        Settle(Transfer.Reset());
    }

    public void OnResetKeep()
    {
        AskFirst.SetActive(false);
        AskSecond.SetActive(false);
        Say("Nothing reset.");
    }

    private ProgressTransfer Transfer => new(Store);

    private void Settle(ProgressTransfer.Outcome outcome)
    {
        if (!outcome.Done)
        {
            Say(outcome.Message);
            return;
        }
        noteAfterReload.AddOrUpdate(Host, outcome.Message);
        // From a paused run the time scale is 0, and it outlives the scene: the reload starts at normal speed.
        Host.Time.TimeScale = 1f;
        Host.LoadScene(SceneNames.Scenes.Game);
    }

    private void Say(string message)
    {
        // Said in the log as on the page, so what the player was told can be looked up afterwards.
        if (message.Length > 0) Host.Log.Line("Progress: " + message);
        if (MessageText != null) MessageText.Text = TextWrap.Wrap(message, MessageWidth, MessageLines);
    }

    private void ShowName()
    {
        if (NameText != null) NameText.Text = FileName + "_";
    }
}
