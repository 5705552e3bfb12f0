/*
 * Chooses a material's shading; RenderCollector reduces it to DrawItem's Unlit flag.
 */
namespace RollRecall.Engine.Rendering;

public enum ShaderKind { Lit, Unlit }
