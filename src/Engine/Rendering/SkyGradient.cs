/*
 * Carries the first active GradientSky's two colours into the frame.
 */
namespace RollRecall.Engine.Rendering;

public readonly record struct SkyGradient(Color Top, Color Bottom);
