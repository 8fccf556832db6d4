using System.Numerics;
using Engine.Input;

namespace Engine.Interface;

/// <summary>
/// The keyboard's and the gamepad's way to the buttons. Once a frame, after the pointer, it gathers the
/// reachable buttons of the focus groups (<see cref="InterfaceReach"/>: what a tap would reach), keeps the
/// focused one if it is still among them and otherwise lands on the top group's default. The arrow keys
/// and the d-pad move focus to the nearest button that way, Tab and Shift+Tab to the next and previous in
/// reading order; Enter, Space and the gamepad's A press the focused button, Escape and B its group's cancel
/// button. A key some component acted on in the frame (<see cref="Claim"/>) is left alone. The focus is
/// shown once the keys or the gamepad are used, and hidden again by the pointer, which also sends it back to
/// where it lands.
/// </summary>
public sealed class KeyboardFocus
{
    private static readonly Key[] ConfirmKeys = { Key.Enter, Key.Space, Key.GamepadA };
    private static readonly Key[] CancelKeys = { Key.Escape, Key.GamepadB };
    private static readonly (Key Key, Vector2 Way)[] MoveKeys =
    {
        (Key.Up, new Vector2(0f, -1f)), (Key.Down, new Vector2(0f, 1f)), (Key.Left, new Vector2(-1f, 0f)), (Key.Right, new Vector2(1f, 0f)),
        (Key.GamepadUp, new Vector2(0f, -1f)), (Key.GamepadDown, new Vector2(0f, 1f)), (Key.GamepadLeft, new Vector2(-1f, 0f)), (Key.GamepadRight, new Vector2(1f, 0f)),
    };

    private readonly InterfaceSystem _system;
    private readonly List<Button> _all = new();
    private readonly List<(Button Button, Vector2 At)> _candidates = new();
    private readonly HashSet<Key> _claimed = new();
    private IReadOnlyList<DrawItem> _drawn = Array.Empty<DrawItem>();
    private readonly PointerEventData _data = new();

    // Focus that landed by itself follows the landing place while a popup's buttons pop in one by one;
    // once the player moves it, it stays where they put it.
    private bool _landed;

    internal KeyboardFocus(InterfaceSystem system) => _system = system;

    /// <summary>The focused button, or none: a button destroyed since the focus last moved (an advert's close button that closed it) is none, so nothing after the frame's step reaches a dead object through the focus.</summary>
    public Button? Current => _current is { IsDestroyed: false, SceneObject.IsDestroyed: false } ? _current : null;

    private Button? _current;

    /// <summary>Whether the focus is drawn: the keys or the gamepad were used since the pointer last went down.</summary>
    public bool Shown { get; private set; }

    /// <summary>Buttons pressed by keys so far; the interface lays out again after a frame that pressed any.</summary>
    public long PressCount { get; private set; }

    /// <summary>The buttons focus can move among now, in reading order, with the middle of each one's visible part.</summary>
    public IReadOnlyList<(Button Button, Vector2 At)> Candidates => _candidates;

    /// <summary>A component acted on this key in this frame: focus does not act on it too. Call it before the frame's after-update step.</summary>
    public void Claim(Key key) => _claimed.Add(key);

    /// <summary>Puts focus on a reachable button of a group (for code and tests); false if it is not one.</summary>
    public bool FocusOn(Button button)
    {
        Gather();
        if (IndexOf(button) < 0) return false;
        SetCurrent(button, byKey: true);
        _landed = false;
        return true;
    }

    internal void Process(IInputSource input)
    {
        Gather();
        if (Current != null && IndexOf(Current) < 0) SetCurrent(null);
        // The pointer hides the ring, and the focus goes back where it lands, so that Enter does what it says
        // without the ring: the panel's main button.
        if (input.GetPointerButtonDown(0)) (Shown, _landed) = (false, true);
        if (Current == null || _landed)
        {
            SetCurrent(Landing());
            _landed = Current != null;
        }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (Down(input, Key.Tab))
        {
            Step(shift ? -1 : 1);
            _landed = false;
        }
        foreach (var (key, way) in MoveKeys)
        {
            if (!Down(input, key)) continue;
            Move(way);
            _landed = false;
        }
        if (Any(input, ConfirmKeys) && Current != null) Press(Current);
        if (Any(input, CancelKeys) && (Current != null ? FocusGroup.Of(Current.SceneObject) : TopGroup()) is { CancelButton: { } cancel }
            && IndexOf(cancel) >= 0) Press(cancel);
        _claimed.Clear();
    }

    private bool Down(IInputSource input, Key key)
    {
        if (_claimed.Contains(key) || !input.GetKeyDown(key)) return false;
        Shown = true;
        return true;
    }

    private bool Any(IInputSource input, Key[] keys)
    {
        bool any = false;
        foreach (var key in keys) any |= Down(input, key);
        return any;
    }

    private void Gather()
    {
        _candidates.Clear();
        var drawn = _drawn = _system.DrawList();
        var screen = _system.Runtime.Input.ScreenSize;
        _system.Runtime.FindAll(_all);
        foreach (var button in _all)
        {
            if (!button.Focusable || FocusGroup.Of(button.SceneObject) == null) continue;
            if (InterfaceReach.TapReaches(button, drawn, screen, out var at)) _candidates.Add((button, at));
            else if (ScrolledAway(button, drawn, out at)) _candidates.Add((button, at));
        }
        _candidates.Sort(Reading);
    }

    private static readonly Comparison<(Button Button, Vector2 At)> Reading = ReadingOrder;

    /// <summary>
    /// A button of a scrolling list that is scrolled out of its window, in a list a tap reaches: a tap reaches
    /// it after a scroll, which the focus does itself when it lands there. <paramref name="at"/> is its middle.
    /// </summary>
    private static bool ScrolledAway(Button button, IReadOnlyList<DrawItem> drawn, out Vector2 at)
    {
        at = default;
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.GetComponentInParent<ScrollView>() is not { } list) return false;
        var rect = RectTransform.Of(button.SceneObject);
        var shown = rect.ScreenBounds();
        var view = RectTransform.Of(list.SceneObject).ScreenBounds();
        if (shown.Width <= 0f || shown.Height <= 0f || (shown.YMin < view.YMax && shown.YMax > view.YMin)) return false;
        // The list itself must be on top where it stands.
        var top = InterfaceReach.TopMostAt(drawn, view.Center);
        for (var t = top?.Transform; t != null; t = t.Parent)
        {
            if (t == list.Transform)
            {
                at = shown.Center;
                return true;
            }
        }
        return false;
    }

    // Top to bottom, then left to right; middles in the same band of 8 pixels count as one row.
    private static int ReadingOrder((Button Button, Vector2 At) a, (Button Button, Vector2 At) b)
    {
        int rows = MathF.Floor(a.At.Y / 8f).CompareTo(MathF.Floor(b.At.Y / 8f));
        return rows != 0 ? rows : a.At.X.CompareTo(b.At.X);
    }

    /// <summary>
    /// Where focus lands by itself: the top group's default once it is reachable (none while it is still on its
    /// way in, so that a key pressed meanwhile presses nothing by chance), or, in a group without a default, its
    /// first reachable button in reading order.
    /// </summary>
    private Button? Landing()
    {
        if (_candidates.Count == 0) return null;
        var group = TopGroup();
        if (group?.DefaultButton is { } preferred) return IndexOf(preferred) >= 0 ? preferred : null;
        return FirstOf(group);
    }

    /// <summary>The first reachable button of a group in reading order (any group's, if it has none).</summary>
    private Button? FirstOf(FocusGroup? group)
    {
        if (_candidates.Count == 0) return null;
        foreach (var (button, _) in _candidates)
        {
            if (FocusGroup.Of(button.SceneObject) == group) return button;
        }
        return _candidates[0].Button;
    }

    /// <summary>The group of the reachable button drawn last: the panel on top.</summary>
    private FocusGroup? TopGroup()
    {
        Button? top = null;
        int topIndex = -1;
        var drawn = _drawn;
        foreach (var (button, _) in _candidates)
        {
            int index = DrawIndex(drawn, button);
            if (index > topIndex) (top, topIndex) = (button, index);
        }
        return top == null ? null : FocusGroup.Of(top.SceneObject);
    }

    private static int DrawIndex(IReadOnlyList<DrawItem> drawn, Button button)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            for (var t = drawn[i].Graphic.Transform; t != null; t = t.Parent)
            {
                if (t == button.Transform) return i;
            }
        }
        return -1;
    }

    private void Step(int by)
    {
        if (_candidates.Count == 0) return;
        int index = IndexOf(Current);
        if (index < 0) { SetCurrent(FirstOf(TopGroup()), byKey: true); return; }
        int next = ((index + by) % _candidates.Count + _candidates.Count) % _candidates.Count;
        SetCurrent(_candidates[next].Button, byKey: true);
    }

    /// <summary>
    /// To the nearest button that way (within 45° of it), distance along the way counting half as much as
    /// distance across it; with none that way focus stays.
    /// </summary>
    private void Move(Vector2 way)
    {
        int index = IndexOf(Current);
        if (index < 0) { SetCurrent(FirstOf(TopGroup()), byKey: true); return; }
        var from = _candidates[index].At;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (button, at) in _candidates)
        {
            var offset = at - from;
            float along = Vector2.Dot(offset, way);
            float across = MathF.Abs(offset.X * way.Y - offset.Y * way.X);
            if (along <= 1f || across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (button, score);
        }
        if (best != null) SetCurrent(best, byKey: true);
    }

    private void Press(Button button)
    {
        PressCount++;
        _data.Position = _candidates[IndexOf(button)].At;
        _data.PressPosition = _data.Position;
        button.PressByKey(_data);
    }

    private int IndexOf(Button? button)
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].Button == button) return i;
        }
        return -1;
    }

    private void SetCurrent(Button? button, bool byKey = false)
    {
        if (_current == button) return;
        if (_current != null) _current.IsFocused = false;
        _current = button;
        if (button == null) return;
        button.IsFocused = true;
        // A button the keys move to comes whole into view in its list, so the next row can be reached too;
        // focus that only lands leaves a list where the pointer scrolled it.
        if (byKey && button.GetComponentInParent<ScrollView>() is { } list) list.ShowWhole(RectTransform.Of(button.SceneObject));
    }
}
