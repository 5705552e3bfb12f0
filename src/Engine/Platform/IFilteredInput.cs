namespace RollRecall.Engine.Platform;

/// <summary>
/// An input that hides part of what the player does from the game's own readers while a modal piece
/// of interface owns the screen (an advert card). The interface reads <see cref="Unfiltered"/>, so the
/// controls on that modal canvas still work; its modality already keeps the pointer and the keyboard
/// from every control beneath it.
/// </summary>
public interface IFilteredInput : IInput
{
    IInput Unfiltered { get; }
}
