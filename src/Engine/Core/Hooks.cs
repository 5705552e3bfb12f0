/*
 * Gives each hook its own bit, so HookSet can combine several in one value.
 */
namespace RollRecall.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Create = 1, Enable = 2, Start = 4, PhysicsStep = 8, Input = 16, Frame = 32, LateFrame = 64,
    Disable = 128, Destroyed = 256, ContactBegin = 512, ContactEnd = 1024, TriggerEnter = 2048, TriggerExit = 4096,
}
