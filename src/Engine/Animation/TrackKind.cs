/*
 * Selects the property ClipPlayback reads and writes, and its Vector4 layout.
 */
namespace RollRecall.Engine.Animation;

internal enum TrackKind { Position, Rotation, Scale, Alpha, Color }
