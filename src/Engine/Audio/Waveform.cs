/*
 * Names two wave shapes, Sine being the default value, 0.
 */
namespace RollRecall.Engine.Audio;

public enum Waveform { Sine, Triangle }
