using System.Numerics;
using System.Text;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Hands the window's mouse and keyboard to a device, in canvas coordinates. Button presses and key presses are
/// taken in the order the window library reported them, so a press and release within one frame both arrive.
/// </summary>
internal sealed class InputPump
{
    // Canvas units scrolled per notch of the mouse wheel.
    private const float WheelStep = 90f;
    private Vector2 lastPointer;

    public void Pump(InputRouter input, Letterbox box)
    {
        var pointer = box.WindowToCanvas(Raylib.GetMousePosition());
        if (MouseButtonEvents.Installed) PumpButtonEvents(input, box);
        else PollButton(input, pointer);
        // Between presses only where the pointer is now matters: it drags a list while the button is held.
        if (Raylib.IsMouseButtonDown(MouseButton.Left) && pointer != lastPointer) input.PointerMove(pointer);
        lastPointer = pointer;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(pointer, -wheel * WheelStep);

        var typed = new StringBuilder();
        // Code points outside Unicode (which the window library does not filter) are dropped rather than thrown on.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) typed.Append(new Rune(c).ToString());
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // The library queues every key press of the frame, even one already released.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: input.Back(); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: input.Press(Key.Enter); break;
                case KeyboardKey.Tab: input.Press(Key.Tab); break;
                case KeyboardKey.Backspace: input.Press(Key.Backspace); break;
                case KeyboardKey.V when control: typed.Append(ClipboardText()); break;
            }
        }
        if (typed.Length > 0) input.TypeText(typed.ToString());
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Press(Key.Backspace);
    }

    private void PumpButtonEvents(InputRouter input, Letterbox box)
    {
        while (MouseButtonEvents.TryTake(out var down, out var windowPosition))
        {
            var at = box.WindowToCanvas(windowPosition);
            if (down) input.PointerDown(at);
            else input.PointerUp(at);
            lastPointer = at;
        }
    }

    /// <summary>Where the button's events cannot be had: its state, once a frame.</summary>
    private void PollButton(InputRouter input, Vector2 pointer)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerDown(pointer);
            lastPointer = pointer;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PointerUp(pointer);
            lastPointer = pointer;
        }
    }

    /// <summary>The clipboard's text; empty when it holds none (raylib then gives no string at all).</summary>
    private static unsafe string ClipboardText()
    {
        var text = Raylib.GetClipboardText();
        return System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }
}
