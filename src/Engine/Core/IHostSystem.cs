using RollRecall.Engine.Rendering;

namespace RollRecall.Engine;

/// <summary>
/// A part of the host that is not a scene object (the interface, the advertising service, the
/// particle drawing): it lives as long as its host, plugs into the frame's phases through these
/// members and is found with <see cref="Host.GetSystem{T}()"/>. Each member runs inside the host's guard.
/// </summary>
public interface IHostSystem
{
    /// <summary>The start of the input phase, before any component's input hook.</summary>
    void Input() { }

    /// <summary>After the late-frame hooks, with the frame's real (unscaled) seconds: the advertising service counts its card down here.</summary>
    void Clock(float realSeconds) { }

    /// <summary>Adds what the system shows to a frame being drawn.</summary>
    void Draw(RenderFrame frame) { }

    /// <summary>The pointer works this system's controls now, so a drag is no swipe.</summary>
    bool HoldsPointer => false;
}
