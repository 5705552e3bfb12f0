using System.Numerics;

namespace RollRecall.Engine.Ui;

/// <summary>
/// A shape as a signed distance: negative inside, positive outside, in the painter's units (the
/// picture spans 0 to 1 on both axes, y down).
/// </summary>
public delegate float Shape(Vector2 p);
