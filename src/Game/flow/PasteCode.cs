using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// PASTE on the main menu, and Ctrl+V anywhere on it: the clipboard's text is opened as a map code off
/// the game thread. A code that holds no playable map gets a note of two lines at most in the tagline's
/// place, above DAILY and PASTE, and changes nothing; a good one is offered to play or to edit.
/// </summary>
public sealed class PasteCode : Component
{
    /// <summary>How long a refusal stays on the menu, in seconds.</summary>
    public const float NoteSeconds = 6f;

    /// <summary>The note's size in the menu's units where the window is no wider than the menu; a wider one widens it.</summary>
    public static readonly System.Numerics.Vector2 NoteUnits = new(1000f, 100f);

    /// <summary>The widest the note grows to on a wide window: a longer line would be hard to read.</summary>
    public const float NoteWidest = 1800f;

    /// <summary>The note's font at most, and what it keeps free at its ends; the longest refusal takes two lines.</summary>
    public const float NoteFontMost = 40f, NotePadding = 20f;
    public const int NoteLines = 2, NoteLineChars = 60;

    /// <summary>What the window leaves free at each side of a widened note.</summary>
    private const float NoteMargin = 30f;

    /// <summary>The main menu: Ctrl+V counts only while it is shown and play has not begun.</summary>
    public SceneObject Menu;
    public GameMenuA GMenu;
    public SceneObject NotePill;
    public TextLabel Note;
    /// <summary>The menu's tagline, whose place the note takes while it is up.</summary>
    public SceneObject Tagline;
    /// <summary>The offer: the map's name and size, PLAY, and a way to close it.</summary>
    public SceneObject Offer;
    public TextLabel OfferName;
    public TextLabel OfferSize;
    /// <summary>Where a win or BACK of the pasted map's run leads.</summary>
    public string ReturnScene = SceneNames.Scenes.Game;

    private CodeOpening? opening;
    private float noteLeft;
    private string noteLine = "";
    private (float width, float scale) noteFitted;

    /// <summary>The map on offer, or null.</summary>
    public LevelMap? Offered { get; private set; }

    /// <summary>Whether a code is being opened right now.</summary>
    public bool Opening => opening != null;

    protected override void OnFrame()
    {
        if (Host.Input.KeyDown(Key.Control) && UiSystem.GameKeyPressed(Host, Key.V) && MenuShown) OnButtonPaste();
        if (opening?.Result is { } result)
        {
            opening = null;
            // PLAY pressed while the code was being opened: the run the player chose goes on undisturbed.
            if (GMenu.PlayGameActive) NotePill.SetActive(false);
            else Opened(result);
        }
        if (noteLeft > 0f)
        {
            noteLeft -= Time.UnscaledDeltaTime;
            if (noteLeft <= 0f) NotePill.SetActive(false);
        }
        if (NotePill.ActiveSelf) FitNote();
        if (Tagline.ActiveSelf == NotePill.ActiveSelf) Tagline.SetActive(!NotePill.ActiveSelf);
    }

    private bool MenuShown => Menu.ActiveInHierarchy && !GMenu.PlayGameActive && !Offer.ActiveSelf;

    /// <summary>Reads the clipboard here (the window library wants its own thread) and opens the text on a worker.</summary>
    public void OnButtonPaste()
    {
        if (opening != null) return;
        opening = CodeOpening.Start(Host.Clipboard.GetText());
        ShowNote("Opening the code\u2026", 0f);
    }

    /// <summary>What the opening gave: the offer, or the one line that says why not.</summary>
    public void Opened(ShareCodeResult result)
    {
        if (!result.Ok || result.Map is not { } map)
        {
            Offered = null;
            ShowNote("Cannot open it: " + result.Message, NoteSeconds);
            Host.Log.Line("a pasted code was refused: " + result.Message);
            return;
        }

        NotePill.SetActive(false);
        noteLeft = 0f;
        Offered = map;
        OfferName.Text = CustomRunStart.Fit(map.Name);
        OfferSize.Text = SizeOf(map);
        Offer.SetActive(true);
        Host.Log.Line($"a pasted code opened to the map \"{map.Name}\"");
    }

    public void OnButtonPlayOffered()
    {
        if (Offered is not { } map) return;
        Offer.SetActive(false);
        SharedMaps.Play(Host, map, ReturnScene);
    }

    /// <summary>Opens the offered map in the editor as a new draft (kept in no slot until it is saved).</summary>
    public void OnButtonEditOffered()
    {
        if (Offered is not { } map || Editor.MapDraft.FromText(map.ToText(), ShareCode.FileName) is not { } draft) return;
        var session = Editor.EditorSession.Of(Host);
        // The draft the editor holds may carry changes never saved: they go to its slot before the
        // shared map takes its place, as leaving the editor keeps them.
        if (Editor.EditorSession.SlotsOf(Host) is { } slots)
        {
            try
            {
                if (session.KeepUnsaved(slots) is { } kept)
                    Host.Log.Line($"the editor's draft was kept in {kept.Path}" + (kept.OldLeft == null ? "" : $"; {kept.OldLeft}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseOffer();
                ShowNote("Your map in the editor could not be kept: " + e.Message, NoteSeconds);
                return;
            }
        }
        Offer.SetActive(false);
        session.Draft = draft;
        session.SavedText = null;
        Host.LoadScene(Editor.MapEditorScreen.ReturnScene);
    }

    public void CloseOffer()
    {
        Offered = null;
        Offer.SetActive(false);
    }

    /// <summary>"7 x 9 blocks, a road of 23, with a laser and a trap".</summary>
    public static string SizeOf(LevelMap map)
    {
        var kinds = map.Features.Select(f => f.Kind).Distinct().Order().Select(WordFor).ToList();
        string with = kinds.Count == 0 ? "" : ", with " + (kinds.Count == 1 ? kinds[0] : string.Join(", ", kinds.Take(kinds.Count - 1)) + " and " + kinds[^1]);
        return string.Create(CultureInfo.InvariantCulture, $"{map.Width} x {map.Height} blocks, a road of {map.Road.Length}{with}");
    }

    private static string WordFor(FeatureKind kind) => kind switch
    {
        FeatureKind.LaserEmitter => "a laser",
        FeatureKind.Sword => "a sword",
        FeatureKind.SpikeTrap => "a trap",
        FeatureKind.SinkingBlock => "sinking blocks",
        FeatureKind.LiftingBlock => "lifting blocks",
        FeatureKind.FallingPiece => "falling pieces",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private void ShowNote(string line, float seconds)
    {
        noteLine = line;
        noteFitted = default;
        NotePill.SetActive(true);
        Tagline.SetActive(false);
        FitNote();
        noteLeft = seconds;
    }

    /// <summary>
    /// Sizes the note to the window: as wide as the menu, or wider where the window has room beside it,
    /// and a font small enough for the longest refusal to take two lines (a longer text ends in an
    /// ellipsis). Done again only when the window or the interface size changes.
    /// </summary>
    private void FitNote()
    {
        var tagline = Tagline.GetComponent<UiRect>()!;
        float scale = tagline.SizeDelta.Y > 0f ? tagline.PixelRect.Height / tagline.SizeDelta.Y : 0f;
        float window = Host.Input.ScreenSize.X;
        if (scale <= 0f || window <= 0f) scale = 1f;
        float width = Math.Clamp(window / scale - 2f * NoteMargin, NoteUnits.X, NoteWidest);
        if (noteFitted == (width, scale)) return;
        noteFitted = (width, scale);
        float inner = width - 2f * NotePadding;
        Note.FontSize = MathF.Min(NoteFontMost, inner / (TextWrap.MeanGlyphWidth * NoteLineChars));
        Note.Text = TextWrap.Wrap(noteLine, TextWrap.CharsPerLine(inner, Note.FontSize), NoteLines);
        // The pill hugs its words, no narrower than the menu's pills.
        int longest = Note.Text.Split('\n').Max(l => l.Length);
        inner = Math.Min(inner, MathF.Max(NoteUnits.X - 2f * NotePadding, longest * TextWrap.MeanGlyphWidth * Note.FontSize));
        var rect = NotePill.GetComponent<UiRect>()!;
        rect.SizeDelta = rect.SizeDelta with { X = inner + 2f * NotePadding };
        Note.Owner.GetComponent<UiRect>()!.SizeDelta = new System.Numerics.Vector2(inner, NoteUnits.Y - 10f);
    }
}
