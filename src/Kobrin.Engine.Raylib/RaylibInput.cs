using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kobrin.Engine.Raylib;

/// <summary>Moves one frame of window input into the engine: the mouse is the finger, Escape the back key.</summary>
internal static class RaylibInput
{
    public static void Feed(InputState input, RaylibWindow window)
    {
        input.SetPointer(window.MouseInVirtual, RL.IsMouseButtonDown(MouseButton.Left));
        input.AddWheel(RL.GetMouseWheelMove());
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();
        for (var n = 1; n <= 12; n++)
            if (RL.IsKeyPressed(KeyboardKey.F1 + n - 1)) input.PressFunctionKey(n);
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) input.PressSubmit();
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressBackspace();
        // Beyond the basic plane a character is two UTF-16 units.
        Span<char> units = stackalloc char[2];
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!System.Text.Rune.TryCreate(c, out var rune)) continue;
            int count = rune.EncodeToUtf16(units);
            for (int i = 0; i < count; i++) input.AddChar(units[i]);
        }
    }
}
