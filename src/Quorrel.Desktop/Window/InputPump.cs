using System.Numerics;
using System.Text;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Window;

/// <summary>Hands the window's mouse and keyboard to a device, in canvas coordinates.</summary>
internal sealed class InputPump
{
    // Canvas units scrolled per notch of the mouse wheel.
    private const float WheelStep = 90f;
    private Vector2 lastPointer;

    public void Pump(InputRouter input, Letterbox box)
    {
        var pointer = box.WindowToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(pointer);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && pointer != lastPointer) input.PointerMove(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(pointer);
        lastPointer = pointer;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(pointer, -wheel * WheelStep);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Back();
        var typed = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V)) typed.Append(ClipboardText());
        if (typed.Length > 0) input.TypeText(typed.ToString());

        if (PressedOrRepeated(KeyboardKey.Backspace)) input.Press(Key.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Press(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.Press(Key.Tab);
    }

    /// <summary>The clipboard's text; empty when it holds none (raylib then gives no string at all).</summary>
    private static unsafe string ClipboardText()
    {
        var text = Raylib.GetClipboardText();
        return System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    private static bool PressedOrRepeated(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
