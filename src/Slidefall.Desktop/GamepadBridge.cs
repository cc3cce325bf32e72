using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Reads the first gamepad raylib knows of once a frame and hands it to the engine's
/// <see cref="GamepadInput"/>, which plays it as the keyboard. raylib (through GLFW) names the buttons by
/// their place on a standard pad, whatever the make, from its table of known pads. A pad plugged in or
/// pulled out is one log line.
/// </summary>
public sealed class GamepadBridge
{
    // raylib keeps four pads.
    const int MAX_PADS = 4;

    readonly GamepadInput _input = new();
    readonly GameLog _log;
    int _pad = -1;

    public GamepadBridge(GameLog log) => _log = log;

    /// <summary>Queues this frame's pad input; <paramref name="seconds"/> is the real time since the last frame.</summary>
    public void Collect(Scene scene, double seconds)
    {
        FindPad();
        _input.Feed(scene.input, _pad >= 0 ? Read(_pad) : default, Math.Clamp(seconds, 0, 0.25));
    }

    void FindPad()
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return;
        if (_pad >= 0) _log.Write("gamepad: pad " + _pad + " unplugged");
        _pad = -1;
        for (int i = 0; i < MAX_PADS; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            _pad = i;
            _log.Write("gamepad: pad " + i + " plugged in (" + Program.OneLine(Raylib.GetGamepadName_(i)) + ")");
            return;
        }
    }

    static PadState Read(int pad)
    {
        var held = PadButtons.None;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) held |= PadButtons.Up;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) held |= PadButtons.Down;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) held |= PadButtons.Left;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) held |= PadButtons.Right;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) held |= PadButtons.A;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) held |= PadButtons.B;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) held |= PadButtons.Start;
        return new PadState(held, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }
}
