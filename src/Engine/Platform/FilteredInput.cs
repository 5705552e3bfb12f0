using System.Numerics;

namespace RollRecall.Engine.Platform;

/// <summary>What the game reads while the host has input filters: the platform's input less anything one of them hides.</summary>
internal sealed class FilteredInput(Host host, List<IInputFilter> filters) : IInput
{
    private readonly List<Key> presses = new();
    private readonly List<Key> padPresses = new();

    private IInput Source => host.UnfilteredInput;

    private bool PointerHidden
    {
        get
        {
            for (int i = 0; i < filters.Count; i++) if (filters[i].HidesPointer) return true;
            return false;
        }
    }

    private bool KeyHidden(Key key)
    {
        for (int i = 0; i < filters.Count; i++) if (filters[i].HidesKey(key)) return true;
        return false;
    }

    public Vector2 PointerPosition => Source.PointerPosition;
    public bool PointerDown => !PointerHidden && Source.PointerDown;
    public bool PointerPressed => !PointerHidden && Source.PointerPressed;
    public bool PointerReleased => !PointerHidden && Source.PointerReleased;
    public bool SecondaryPointerDown => !PointerHidden && Source.SecondaryPointerDown;

    public float Wheel
    {
        get
        {
            for (int i = 0; i < filters.Count; i++) if (filters[i].HidesWheel) return 0f;
            return Source.Wheel;
        }
    }

    public string TextTyped
    {
        get
        {
            for (int i = 0; i < filters.Count; i++) if (filters[i].HidesText) return "";
            return Source.TextTyped;
        }
    }

    public Vector2 ScreenSize => Source.ScreenSize;
    public bool KeyDown(Key key) => !KeyHidden(key) && Source.KeyDown(key);
    public bool KeyPressed(Key key) => !KeyHidden(key) && Source.KeyPressed(key);

    /// <summary>Read afresh each time, as a filter may change during the frame; gathered into a kept list, so steady frames make no garbage.</summary>
    public IReadOnlyList<Key> KeyPresses
    {
        get
        {
            var all = Source.KeyPresses;
            int first = 0;
            while (first < all.Count && !KeyHidden(all[first])) first++;
            if (first == all.Count) return all;
            presses.Clear();
            for (int i = 0; i < all.Count; i++) if (i < first || (i > first && !KeyHidden(all[i]))) presses.Add(all[i]);
            return presses;
        }
    }

    /// <summary>The pad's presses the filters leave, read as <see cref="KeyPresses"/> is.</summary>
    public IReadOnlyList<Key> PadPresses
    {
        get
        {
            var all = Source.PadPresses;
            int first = 0;
            while (first < all.Count && !KeyHidden(all[first])) first++;
            if (first == all.Count) return all;
            padPresses.Clear();
            for (int i = 0; i < all.Count; i++) if (i < first || (i > first && !KeyHidden(all[i]))) padPresses.Add(all[i]);
            return padPresses;
        }
    }

    /// <summary>The host begins the platform's input and then the filters; this view keeps nothing of its own between frames.</summary>
    public void BeginFrame() { }
}
