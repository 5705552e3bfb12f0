/*
 * Selects the axes Transform's Rotate and Translate use.
 */
namespace RollRecall.Engine;

/// <summary>
/// Self is zero, hence default(Space).
/// </summary>
public enum Space { Self, World }
