/*
 * Carries a mesh with its world matrix, colours and unlit flag.
 */
using System.Numerics;

namespace RollRecall.Engine.Rendering;

public struct DrawItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public bool Unlit;
}
