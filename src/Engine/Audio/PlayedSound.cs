/*
 * Holds one recorded play; HeadlessAudio stamps Time from its Clock.
 */
namespace RollRecall.Engine.Audio;

public readonly record struct PlayedSound(string Clip, float Pitch, float Volume, double Time);
