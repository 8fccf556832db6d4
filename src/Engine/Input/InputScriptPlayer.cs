using System.Numerics;
using Engine.Core;
using Engine.Interface;

namespace Engine.Input;

/// <summary>
/// Plays an input script into a <see cref="ScriptedInput"/>: before each frame it applies the lines of that
/// frame in file order and answers the recorded frame time, if there is one. Focus, pause and quit go to the
/// runtime as the window host would send them. A pointer event on an element path goes to the element's
/// centre as it is laid out when the frame comes; a path with no active element there is one error line and
/// the event is skipped.
/// </summary>
public sealed class InputScriptPlayer : IInputSession
{
    private readonly InputScript _script;
    private readonly Runtime _runtime;
    private readonly ScriptedInput _input;
    private int _next;
    private long? _quitAfter;

    public InputScriptPlayer(InputScript script, Runtime runtime, ScriptedInput input)
    {
        _script = script;
        _runtime = runtime;
        _input = input;
    }

    public double BeginFrame(long frame, double measuredSeconds)
    {
        var events = _script.Events;
        while (_next < events.Count && events[_next].Frame <= frame) Apply(events[_next++], frame);
        return _script.FrameTime(frame) ?? measuredSeconds;
    }

    public void EndFrame(long frame)
    {
        if (_quitAfter is long last && frame >= last) _runtime.Quit();
    }

    private void Apply(InputEvent e, long frame)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: _input.Press(e.Key); break;
            case InputEventKind.KeyUp: _input.Release(e.Key); break;
            case InputEventKind.KeyTap: _input.Tap(e.Key); break;
            case InputEventKind.Axis: _input.SetAxis(e.Axis, e.Value); break;
            case InputEventKind.PointerMove: MovePointer(e, frame); break;
            case InputEventKind.PointerDown:
                if (MovePointer(e, frame)) _input.SetPointerButton(e.Button, true);
                break;
            case InputEventKind.PointerUp:
                if (MovePointer(e, frame)) _input.SetPointerButton(e.Button, false);
                break;
            case InputEventKind.PointerTap:
                if (MovePointer(e, frame)) _input.TapPointerButton(e.Button);
                break;
            case InputEventKind.Screen: _input.ScreenSize = e.Size; break;
            case InputEventKind.Wheel: _input.TurnWheel(e.Value); break;
            case InputEventKind.FocusLost: _runtime.SetApplicationFocus(false); break;
            case InputEventKind.FocusGained: _runtime.SetApplicationFocus(true); break;
            case InputEventKind.Pause: _runtime.SetApplicationPaused(true); break;
            case InputEventKind.Resume: _runtime.SetApplicationPaused(false); break;
            case InputEventKind.Quit: _quitAfter ??= e.Frame; break;
        }
    }

    /// <summary>Puts the pointer where the event says (nowhere new without a place); false when its element is missing.</summary>
    private bool MovePointer(InputEvent e, long frame)
    {
        if (e.Path != null)
        {
            if (ElementPath.Find(_runtime, e.Path)?.GetComponent<RectTransform>() is not RectTransform rect)
            {
                _runtime.Logger.Error($"Input script line {e.Line}: no active interface element '{e.Path}' at frame {frame}");
                return false;
            }
            _input.SetPointer(ElementPath.ScreenCentre(rect));
            return true;
        }
        if (e.Position is Vector2 position) _input.SetPointer(position);
        return true;
    }
}
