using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Ads;

/// <summary>
/// The host's input filter while an advert card is up: the game sees the pointer move but no button,
/// key, wheel or text. The card's close button and keys read the unfiltered input, and the card's
/// modal canvas keeps every game control beneath it from that pointer. When the card goes away, a
/// pointer or key still held from it stays hidden from the game until it is let go, so the click that
/// closed the card never lands beneath.
/// </summary>
public sealed class AdvertInputShield : IInputFilter
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Host host;
    private readonly HashSet<Key> heldFromCard = new();
    private bool pointerHeldFromCard;
    private bool blocking;

    public AdvertInputShield(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>True while the card is up: the game sees no presses.</summary>
    public bool Blocking
    {
        get => blocking;
        set
        {
            if (blocking && !value)
            {
                var input = host.UnfilteredInput;
                pointerHeldFromCard = input.PointerDown || input.PointerReleased;
                heldFromCard.Clear();
                foreach (var k in AllKeys) if (k != Key.None && input.KeyDown(k)) heldFromCard.Add(k);
            }
            blocking = value;
        }
    }

    public bool HidesPointer => blocking || pointerHeldFromCard;
    public bool HidesWheel => blocking;
    public bool HidesText => blocking;
    public bool HidesKey(Key key) => blocking || (heldFromCard.Count > 0 && heldFromCard.Contains(key));

    public void BeginFrame(IInput unfiltered)
    {
        // A fresh press means the held one ended between frames; an idle frame means it ended before.
        if (pointerHeldFromCard && (unfiltered.PointerPressed || (!unfiltered.PointerDown && !unfiltered.PointerReleased)))
            pointerHeldFromCard = false;
        if (heldFromCard.Count > 0) heldFromCard.RemoveWhere(k => !unfiltered.KeyDown(k));
    }
}
