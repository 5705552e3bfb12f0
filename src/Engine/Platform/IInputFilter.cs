namespace RollRecall.Engine.Platform;

/// <summary>
/// One of the host's input filters (<see cref="Host.AddInputFilter"/>): hides part of what the player
/// does from the game's readers while something owns the screen (an advert card). A filter only
/// hides, never adds, so what the game sees does not depend on the order filters were added in, nor
/// on whether the platform's input was installed before or after them. The interface reads the input
/// unfiltered (<see cref="Host.UnfilteredInput"/>): its modal canvases keep the pointer and the keys
/// from every control beneath them.
/// </summary>
public interface IInputFilter
{
    /// <summary>Called at the start of every frame, after the platform's input has read it, with that input.</summary>
    void BeginFrame(IInput unfiltered);
    /// <summary>Pointer buttons (down, pressed, released) are hidden; the position still shows.</summary>
    bool HidesPointer { get; }
    bool HidesWheel { get; }
    bool HidesText { get; }
    bool HidesKey(Key key);
}
