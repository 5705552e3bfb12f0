using System.Numerics;
using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Ads;

/// <summary>
/// Stands between the platform's input and the game while an advert card is up: the game sees the
/// pointer move but no button, key, wheel or text. The advert and the interface toolkit read the real
/// input through <see cref="Inner"/> (the toolkit by way of <see cref="IFilteredInput"/>), so the
/// card's own close button still takes its click; the card's modal canvas keeps every game control
/// beneath it from that pointer. When the card goes away, a pointer or key still held from it stays
/// hidden from the game until it is let go, so the click that closed the card never lands beneath.
/// </summary>
public sealed class AdvertInputShield : IFilteredInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> heldFromCard = new();
    private bool pointerHeldFromCard;
    private bool blocking;

    public AdvertInputShield(IInput inner) => Inner = inner;

    /// <summary>The platform's input, unfiltered.</summary>
    public IInput Inner { get; }

    IInput IFilteredInput.Unfiltered => Inner;

    /// <summary>True while the card is up: the game sees no presses.</summary>
    public bool Blocking
    {
        get => blocking;
        set
        {
            if (blocking && !value)
            {
                pointerHeldFromCard = Inner.PointerDown || Inner.PointerReleased;
                heldFromCard.Clear();
                foreach (var k in AllKeys) if (k != Key.None && Inner.KeyDown(k)) heldFromCard.Add(k);
            }
            blocking = value;
        }
    }

    private bool PointerHidden => blocking || pointerHeldFromCard;
    private bool KeyHidden(Key key) => blocking || heldFromCard.Contains(key);

    public Vector2 PointerPosition => Inner.PointerPosition;
    public bool PointerDown => !PointerHidden && Inner.PointerDown;
    public bool PointerPressed => !PointerHidden && Inner.PointerPressed;
    public bool PointerReleased => !PointerHidden && Inner.PointerReleased;
    public float Wheel => blocking ? 0f : Inner.Wheel;
    public bool KeyDown(Key key) => !KeyHidden(key) && Inner.KeyDown(key);
    public bool KeyPressed(Key key) => !KeyHidden(key) && Inner.KeyPressed(key);
    public IReadOnlyList<Key> KeyPresses => blocking || heldFromCard.Count > 0 ? VisiblePresses() : Inner.KeyPresses;
    public string TextTyped => blocking ? "" : Inner.TextTyped;
    public Vector2 ScreenSize => Inner.ScreenSize;

    private Key[] VisiblePresses() =>
        blocking ? Array.Empty<Key>() : Inner.KeyPresses.Where(k => !heldFromCard.Contains(k)).ToArray();

    public void BeginFrame()
    {
        Inner.BeginFrame();
        // A fresh press means the held one ended between frames; an idle frame means it ended before.
        if (pointerHeldFromCard && (Inner.PointerPressed || (!Inner.PointerDown && !Inner.PointerReleased)))
            pointerHeldFromCard = false;
        if (heldFromCard.Count > 0) heldFromCard.RemoveWhere(k => !Inner.KeyDown(k));
    }
}
