using System.Numerics;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ui;

/// <summary>
/// The interface of one host: lays out every shown canvas, hands the pointer to its controls at the
/// start of each frame's input phase (before any component's input hook) and adds the canvases and
/// the world texts to every drawn frame. It is not a scene object, so it lives as long as its host and
/// scene loads need nothing from it; it is made the first time a canvas or a 3D label enters a scene,
/// or by <see cref="Of"/>.
/// </summary>
public sealed class UiSystem : IHostSystem
{
    private readonly Host host;
    // Room for a busy screen from the start: a list that grows mid-play (a menu fading out as PLAY
    // shows the play bar) makes garbage in the frames a player feels.
    private readonly List<Element> elements = new(512);
    private readonly List<Canvas> roots = new(16);
    private readonly List<Button> focusable = new(128);
    private Button? hoverButton, pressedButton, focusButton;
    private PointerEvents? pressedEvents;
    private SceneObject? selected;
    private bool pressOnInterface;
    private bool holdsPointer;
    // Elements before this one (in drawing order) are beneath a modal canvas or a shown panel: no
    // pointer and no key reaches them.
    private int firstReachable;
    private bool modalShown;
    private ModalPanel? scope;
    private int topPanel;
    private readonly bool[] taken = new bool[Enum.GetValues<Key>().Length];
    private bool panelOwnsKeys, modalOwnsKeys;
    // The panel the keys went to last frame, and the selection each panel (or the screen, null) had
    // when another opened over it: closing the one on top gives the selection back, so a player on
    // the keyboard is not left without a ring after a question or a sub-page.
    private ModalPanel? keyPanel;
    private readonly List<(ModalPanel? under, Button button)> selectionBeneath = new();
    private readonly List<ModalPanel> shownPanels = new();

    private UiSystem(Host host)
    {
        this.host = host;
    }

    /// <summary>The interface system of a host, made on first use.</summary>
    public static UiSystem Of(Host host) => host.GetOrAddSystem(static h => new UiSystem(h));

    void IHostSystem.Input() => Update();
    void IHostSystem.Draw(RenderFrame frame) => Contribute(frame);
    bool IHostSystem.HoldsPointer => holdsPointer;

    /// <summary>The outer, light ring drawn round the button that has the keyboard focus.</summary>
    public Color FocusColor { get; set; } = Color.White;

    /// <summary>The inner, dark ring between the button and <see cref="FocusColor"/>.</summary>
    public Color FocusShade { get; set; } = new(0.04f, 0.05f, 0.1f, 1f);

    /// <summary>Width of each of the two focus rings, in canvas units.</summary>
    public float FocusRingWidth { get; set; } = 7f;

    /// <summary>
    /// The object of the control last pressed (or clicked from the keyboard), like an event system's
    /// selected object; null after a press on empty space or on a non-control, or once it is destroyed.
    /// </summary>
    public SceneObject? CurrentSelected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>The name of <see cref="CurrentSelected"/>, or null.</summary>
    public string? CurrentSelectedName => CurrentSelected?.Name;

    /// <summary>The object under the pointer that takes pointer input in the last input phase, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The button with the keyboard focus, or null.</summary>
    public Button? Focused => focusButton;

    /// <summary>The shown panel that owns the pointer and the keys in the last input phase, or null.</summary>
    public ModalPanel? Panel => scope is { IsDestroyed: false } ? scope : null;

    /// <summary>
    /// Whether the interface used this frame's press of a key: to move the selection, to press a
    /// button, or because a panel is up (a panel takes every key) or a modal canvas (it takes every
    /// key but Esc, which is left to the game: the level pauses over its end-of-run panel). The
    /// game's own readers leave such a press alone, so nothing behind a panel acts;
    /// <see cref="GameKeyPressed"/> asks both at once.
    /// </summary>
    public bool Took(Key key) =>
        key != Key.None && (panelOwnsKeys || (modalOwnsKeys && key != Key.Escape) || taken[(int)key]);

    /// <summary>A press of the key this frame that the interface left to the game.</summary>
    public static bool GameKeyPressed(Host host, Key key) =>
        host.Input.KeyPressed(key) && !(host.GetSystem<UiSystem>()?.Took(key) ?? false);

    /// <summary>A press of one of the action's keys this frame that the interface left to the game.</summary>
    public static bool GameActionPressed(Host host, KeyAction action)
    {
        var input = host.Input;
        var presses = input.KeyPresses;
        var ui = host.GetSystem<UiSystem>();
        for (int i = 0; i < presses.Count; i++)
            if (host.Bindings.PressIs(input, i, action) && !(ui?.Took(presses[i]) ?? false)) return true;
        return false;
    }

    private float interfaceScale = 1f;

    /// <summary>
    /// The player's interface size: it multiplies every canvas's own scale (1 = as the canvas fits the
    /// window). Elements with a <see cref="UiRect.FitSize"/> give some of it back where the window
    /// cannot hold them at that size. Lasts as long as the host, so it holds across scene loads.
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) && value > 0f ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    /// <summary>Window size in pixels that the interface is laid out for.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var g = host.Graphics;
            if (g.Width > 0 && g.Height > 0) return new Vector2(g.Width, g.Height);
            return host.Input.ScreenSize;
        }
    }

    // ------------------------------------------------------------------ layout

    private struct Element
    {
        public SceneObject Obj;
        public RectF Rect;
        public float Scale;
        public float Alpha;
        public int Canvas;
        public SceneObject Root;
    }

    private struct Space
    {
        public float Sx, Sy, Ox, Oy;
        public readonly Vector2 ToPixels(Vector2 p) => new(Ox + Sx * p.X, Oy + Sy * p.Y);
    }

    private void Layout()
    {
        elements.Clear();
        roots.Clear();
        // Walked by index, here and below: a foreach through the read-only list interfaces boxes its
        // enumerator, and the layout runs twice a frame.
        var canvases = host.ComponentsOf<Canvas>();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c.Owner)) continue;
            // Insertion keeps the sort stable: equal sort orders keep scene order. There are a handful of canvases.
            int at = roots.Count;
            while (at > 0 && roots[at - 1].SortOrder > c.SortOrder) at--;
            roots.Insert(at, c);
        }

        var screen = ScreenSize;
        firstReachable = 0;
        modalShown = false;
        topPanel = -1;
        shownPanels.Clear();
        for (int ci = 0; ci < roots.Count; ci++)
        {
            var canvas = roots[ci];
            float s = ScaleOf(canvas, screen);
            canvas.Scale = s;
            if (canvas.BlocksInput) { firstReachable = elements.Count; modalShown = true; }
            var unitRect = new RectF(0f, 0f, screen.X / s, screen.Y / s);
            var space = new Space { Sx = s, Sy = s };
            Visit(canvas.Owner, unitRect, space, canvas.Alpha, ci, canvas.Owner, isRoot: true);
        }
        // The panel drawn last is in charge, unless a modal canvas (an advert card) lies over it.
        scope = null;
        if (topPanel >= firstReachable)
        {
            firstReachable = topPanel;
            scope = elements[topPanel].Obj.GetComponent<ModalPanel>();
        }
    }

    /// <summary>Window pixels per canvas unit that the layout gives a canvas: its own fit, times the interface size, within its room.</summary>
    public float ScaleOf(Canvas canvas, Vector2 screen)
    {
        float s = canvas.ScaleFor(screen.X, screen.Y) * interfaceScale;
        // A canvas whose parts hang on its edges stops growing where the window can no longer hold
        // the room they were laid out in.
        if (canvas.FitSize is { X: > 0f, Y: > 0f } room && screen.X > 0f && screen.Y > 0f)
            s = MathF.Min(s, MathF.Min(screen.X / room.X, screen.Y / room.Y));
        return s;
    }

    // The share of its size an element needing the given room keeps in a parent of this size.
    private static float FitShare(Vector2 parent, Vector2 need)
    {
        float k = 1f;
        if (need.X > 0f && parent.X > 0f) k = MathF.Min(k, parent.X / need.X);
        if (need.Y > 0f && parent.Y > 0f) k = MathF.Min(k, parent.Y / need.Y);
        return k;
    }

    private static bool HasCanvasAbove(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    private void Visit(SceneObject obj, RectF parentRect, Space space, float alpha, int canvas, SceneObject root, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var ui = obj.GetComponent<UiRect>();
        RectF rect = parentRect;
        var pivot = new Vector2(0.5f, 0.5f);
        if (!isRoot)
        {
            float fit = ui?.FitNeed() is { } need ? FitShare(parentRect.Size, need) : 1f;
            if (ui != null && fit < 1f)
            {
                // Laid out in a parent grown by 1 / fit and drawn at fit, about the element's own anchor
                // point: the element keeps its layout and its place, only smaller.
                var at = parentRect.Min + Vector2.Lerp(ui.AnchorMin, ui.AnchorMax, ui.Pivot) * parentRect.Size;
                parentRect = RectF.FromMinMax(at + (parentRect.Min - at) / fit, at + (parentRect.Max - at) / fit);
                space = new Space
                {
                    Sx = space.Sx * fit, Sy = space.Sy * fit,
                    Ox = space.Ox + space.Sx * at.X * (1f - fit), Oy = space.Oy + space.Sy * at.Y * (1f - fit),
                };
            }
            if (ui != null) { rect = ui.Layout(parentRect); pivot = ui.Pivot; }
            var t = obj.Transform;
            var lp = t.LocalPosition;
            rect = rect with { X = rect.X + lp.X, Y = rect.Y + lp.Y };
            var k = t.LocalScale;
            var pp = rect.Min + pivot * rect.Size;
            space = new Space
            {
                Sx = space.Sx * k.X, Sy = space.Sy * k.Y,
                Ox = space.Ox + space.Sx * pp.X * (1f - k.X),
                Oy = space.Oy + space.Sy * pp.Y * (1f - k.Y),
            };
            if (obj.GetComponent<Canvas>() is { Enabled: true } nested) alpha *= nested.Alpha;
        }
        if (ui != null) alpha *= ui.Alpha;
        var pixels = RectF.FromMinMax(space.ToPixels(rect.Min), space.ToPixels(rect.Max));
        if (ui != null) ui.PixelRect = pixels;
        if (alpha > 0.001f && obj.GetComponent<ModalPanel>() is { Enabled: true, IsDestroyed: false } shown)
        {
            topPanel = elements.Count;
            shownPanels.Add(shown);
        }
        elements.Add(new Element { Obj = obj, Rect = pixels, Scale = MathF.Abs(space.Sy), Alpha = alpha, Canvas = canvas, Root = root });
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].Owner, rect, space, alpha, canvas, root, isRoot: false);
    }

    /// <summary>Lays out the shown canvases now; afterwards each <see cref="UiRect.PixelRect"/> is current.</summary>
    public void LayoutNow() => Layout();

    // ------------------------------------------------------------------ pointer

    private static bool TakesPointer(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case Button or PointerEvents: return true;
                case Image { RaycastTarget: true }: return true;
                case TextLabel { RaycastTarget: true }: return true;
            }
        }
        return false;
    }

    private int HitIndex(Vector2 p)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (i < firstReachable) break;
            if (e.Alpha <= 0.001f || !e.Rect.Contains(p)) continue;
            if (TakesPointer(e.Obj)) return i;
        }
        return -1;
    }

    /// <summary>The topmost object taking pointer input at a window pixel, after a fresh layout.</summary>
    public SceneObject? HitTest(Vector2 pixel)
    {
        Layout();
        int i = HitIndex(pixel);
        return i < 0 ? null : elements[i].Obj;
    }

    private static T? FindUp<T>(SceneObject from, SceneObject root) where T : Component
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && t.Enabled && !t.IsDestroyed) return t;
            if (o == root) break;
        }
        return null;
    }

    private Vector2 PointerPixels()
    {
        var p = Input.PointerPosition;
        var inSize = Input.ScreenSize;
        var size = ScreenSize;
        if (inSize.X > 0f && inSize.Y > 0f && inSize != size) p *= size / inSize;
        return p;
    }

    // The input filters hide presses from the game's readers, not from the interface drawn over it.
    private IInput Input => host.UnfilteredInput;

    private static bool Live(Component? c) => c is { IsDestroyed: false } && c.IsActiveAndEnabled;

    private void Update()
    {
        var input = Input;
        Layout();
        var p = PointerPixels();
        int hit = HitIndex(p);
        var hitObj = hit < 0 ? null : elements[hit].Obj;
        Button? overButton = hitObj == null ? null : FindUp<Button>(hitObj, elements[hit].Root);
        PointerEvents? overEvents = hitObj == null ? null : FindUp<PointerEvents>(hitObj, elements[hit].Root);
        Hovered = hitObj;
        bool modal = modalShown || scope != null;

        if (!Live(pressedButton)) pressedButton = null;
        if (pressedEvents != null && !Live(pressedEvents)) { pressedEvents.IsPressed = false; pressedEvents = null; }

        if (input.PointerPressed)
        {
            SetFocus(null);
            pressOnInterface = hitObj != null || modal;
            pressedButton = overButton is { Interactable: true } ? overButton : null;
            pressedEvents = overEvents;
            selected = pressedButton?.Owner ?? overEvents?.Owner;
            if (pressedEvents != null)
            {
                pressedEvents.IsPressed = true;
                Raise(pressedEvents.OnPointerDown, pressedEvents, "pointer down");
            }
        }

        // A bar held down follows the pointer: the press sets it, a drag carries it.
        if (pressedButton != null && input.PointerDown && SliderOf(pressedButton) is { } held) held.PointAt(p.X);

        bool released = input.PointerReleased;
        if (released)
        {
            if (pressedEvents != null)
            {
                var pe = pressedEvents;
                pressedEvents = null;
                pe.IsPressed = false;
                if (Live(pe)) Raise(pe.OnPointerUp, pe, "pointer up");
            }
            var pb = pressedButton;
            pressedButton = null;
            if (pb != null && pb == overButton) pb.Click();
        }

        // Looks: hover (unless another button is held), pressed while the held one is under the pointer.
        if (hoverButton != null) { hoverButton.hovered = false; hoverButton.pressedInside = false; }
        if (pressedButton != null) pressedButton.pressedInside = false;
        hoverButton = overButton;
        if (overButton != null)
        {
            overButton.hovered = pressedButton == null || pressedButton == overButton;
            if (pressedButton == overButton && input.PointerDown) overButton.pressedInside = true;
        }

        Keyboard(input);

        // A press that began on the interface keeps the flag up until it ends, so dragging off a
        // control never turns into a swipe.
        holdsPointer = hitObj != null || modal || pressOnInterface;
        if (!input.PointerDown) pressOnInterface = false;
    }

    private void Raise(List<Action> handlers, Component owner, string what)
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray()) host.Invoke(h, $"{what} on '{owner.Owner.Name}'");
    }

    // ------------------------------------------------------------------ keyboard

    private void Keyboard(IInput input)
    {
        Array.Clear(taken);
        var panel = Panel;
        panelOwnsKeys = panel != null;
        modalOwnsKeys = modalShown;
        focusable.Clear();
        for (int i = firstReachable; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Alpha <= 0.001f) continue;
            var components = e.Obj.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is Button { Interactable: true, Enabled: true, IsDestroyed: false } b) { focusable.Add(b); break; }
        }
        if (panel != keyPanel) GiveSelectionBack(panel);
        if (focusButton != null && !focusable.Contains(focusButton)) SetFocus(null);

        // The keys are the player's (Host.Bindings). While the controls page waits for a key to bind,
        // that key is for the page alone: nothing here acts on it, and the game sees it as taken.
        var keys = host.Bindings;
        if (keys.Listening)
        {
            panelOwnsKeys = true;
            return;
        }
        if (keys.Pressed(input, KeyAction.SelectNext) && focusable.Count > 0)
        {
            Take(KeyAction.SelectNext);
            int at = focusButton == null ? -1 : focusable.IndexOf(focusButton), n = focusable.Count;
            // Shift walks back, as everywhere on the desktop; from no selection, to the last control.
            bool back = input.KeyDown(Key.Shift);
            bool rest = at == (back ? 0 : n - 1) && panel == null && !modalShown && TabRestsOnScene();
            SetFocus(rest ? null : focusable[at < 0 ? (back ? n - 1 : 0) : ((at + (back ? -1 : 1)) % n + n) % n]);
        }
        // With a selection, or on a panel or a modal canvas, the arrows move the selection; otherwise
        // they are the game's (they roll the cube). There the first arrow picks the main button.
        bool owned = panel != null || modalShown;
        // A selected bar takes Left and Right for its value; Up and Down still walk on.
        var bar = focusButton == null ? null : SliderOf(focusButton);
        bool left = keys.Pressed(input, KeyAction.SelectLeft), right = keys.Pressed(input, KeyAction.SelectRight);
        if (bar != null && (left || right))
        {
            Take(KeyAction.SelectLeft); Take(KeyAction.SelectRight);
            bar.Move((right ? 1 : 0) - (left ? 1 : 0));
        }
        if ((focusButton != null || owned) && focusable.Count > 0)
        {
            int step = 0;
            if (keys.Pressed(input, KeyAction.SelectDown) || (bar == null && right)) step++;
            if (keys.Pressed(input, KeyAction.SelectUp) || (bar == null && left)) step--;
            if (step != 0)
            {
                Take(KeyAction.SelectDown); Take(KeyAction.SelectRight); Take(KeyAction.SelectUp); Take(KeyAction.SelectLeft);
                if (focusButton == null) SetFocus(MainButton() ?? focusable[0]);
                else
                {
                    int at = focusable.IndexOf(focusButton);
                    SetFocus(focusable[((at + step) % focusable.Count + focusable.Count) % focusable.Count]);
                }
            }
        }
        // Enter or Space press the selected button; with none, the screen's main button (the topmost
        // one marked so). A panel or modal canvas without one gets its first button selected, to show
        // where Tab starts.
        if (keys.Pressed(input, KeyAction.Press))
        {
            var press = focusButton ?? MainButton();
            if (press != null)
            {
                Take(KeyAction.Press);
                SetFocus(press);
                selected = press.Owner;
                press.Click();
            }
            else if (owned && focusable.Count > 0) SetFocus(focusable[0]);
        }
        if (panel != null && input.KeyPressed(Key.Escape))
        {
            if (panel.Cancel is { } close && Live(close))
            {
                selected = close.Owner;
                close.Click();
            }
            Raise(panel.OnCancel, panel, "cancel");
        }
    }

    private bool TabRestsOnScene()
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].TabRestsOnScene) return true;
        return false;
    }

    private void GiveSelectionBack(ModalPanel? panel)
    {
        selectionBeneath.RemoveAll(g => g.button.IsDestroyed || g.under is { IsDestroyed: true });
        // Kept only when a panel opened over the selection, not when the selection's own panel closed.
        bool covered = panel != null && (keyPanel == null || shownPanels.Contains(keyPanel));
        if (covered && focusButton != null && !focusable.Contains(focusButton)) selectionBeneath.Add((keyPanel, focusButton));
        keyPanel = panel;
        int back = -1;
        for (int i = selectionBeneath.Count - 1; i >= 0 && back < 0; i--)
            if (selectionBeneath[i].under == panel) back = i;
        if (back < 0) return;
        var button = selectionBeneath[back].button;
        selectionBeneath.RemoveRange(back, selectionBeneath.Count - back);
        if (focusable.Contains(button)) SetFocus(button);
    }

    private static Slider? SliderOf(Button b) => b.Owner.GetComponent<Slider>() is { Enabled: true, IsDestroyed: false } s ? s : null;

    private Button? MainButton()
    {
        for (int i = focusable.Count - 1; i >= 0; i--)
            if (focusable[i].IsDefault) return focusable[i];
        return null;
    }

    private void Take(Key key) => taken[(int)key] = true;

    // Every key that may have made the action's press: the player's and the pad's.
    private void Take(KeyAction action)
    {
        var keys = host.Bindings;
        for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
        {
            Take(keys.Get(action, s));
            Take(KeyBindings.DefaultKey(action, s));
        }
    }

    private void SetFocus(Button? b)
    {
        if (focusButton != null) focusButton.focused = false;
        focusButton = b;
        if (b != null) b.focused = true;
    }

    // ------------------------------------------------------------------ drawing

    private static Color Tint(Color a, Color b, float alpha) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a * alpha);

    private void Contribute(RenderFrame frame)
    {
        Layout();
        foreach (var e in elements)
        {
            if (e.Alpha <= 0.001f) continue;
            Button? button = null; Image? image = null; TextLabel? text = null;
            var components = e.Obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is Button b) button ??= b;
                else if (c is Image i) image ??= i;
                else if (c is TextLabel t) text ??= t;
            }
            var r = e.Rect;
            if (button is { HasFocus: true })
            {
                // Two rings, a light one round a dark one, so the selection shows on a button of any
                // colour and on any backdrop.
                float radius = button.CornerRadius * e.Scale;
                float outer = FocusRingWidth * 2f * e.Scale, inner = FocusRingWidth * e.Scale;
                frame.Ui.Add(RectDraw(Grow(r, outer), FocusColor.WithAlpha(FocusColor.a * e.Alpha), radius + outer));
                frame.Ui.Add(RectDraw(Grow(r, inner), FocusShade.WithAlpha(FocusShade.a * e.Alpha), radius + inner));
            }
            if (button != null && image == null)
            {
                var col = Tint(button.CurrentColor, Color.White, e.Alpha);
                if (col.a > 0f) frame.Ui.Add(RectDraw(r, col, button.CornerRadius * e.Scale));
            }
            if (image != null)
            {
                var col = Tint(image.Color, button?.CurrentColor ?? Color.White, e.Alpha);
                if (col.a > 0f)
                {
                    if (image.Sprite == null) frame.Ui.Add(RectDraw(r, col, image.CornerRadius * e.Scale));
                    else
                    {
                        var f = Fit(r, image);
                        frame.Ui.Add(new UiDraw
                        {
                            Kind = UiDrawKind.Image, X = f.X, Y = f.Y, Width = f.Width, Height = f.Height,
                            Color = col, Sprite = image.Sprite,
                        });
                    }
                }
            }
            if (text != null && !string.IsNullOrEmpty(text.Text))
            {
                var col = Tint(text.Color, Color.White, e.Alpha);
                if (col.a > 0f)
                    frame.Ui.Add(new UiDraw
                    {
                        Kind = UiDrawKind.Text, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height,
                        Color = col, Text = text.Text, FontSize = text.FontSize * e.Scale, Align = text.Alignment,
                    });
            }
        }

        var labels = host.ComponentsOf<TextLabel3D>();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) continue;
            var t = label.Transform;
            frame.Texts3D.Add(new WorldText
            {
                Text = label.Text, Position = t.Position, Rotation = t.Rotation,
                Size = label.Size * MathF.Abs(t.LossyScale.Y), Color = label.Color,
            });
        }
    }

    private static UiDraw RectDraw(RectF r, Color c, float radius) => new()
    {
        Kind = UiDrawKind.Rect, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = c,
        Radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f)),
    };

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Fit(RectF r, Image image)
    {
        var s = image.Sprite;
        if (!image.PreserveAspect || s == null || r.Width <= 0f || r.Height <= 0f) return r;
        float k = MathF.Min(r.Width / s.Width, r.Height / s.Height);
        float w = s.Width * k, h = s.Height * k;
        return new RectF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }
}
