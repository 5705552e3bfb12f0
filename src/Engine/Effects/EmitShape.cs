namespace RollRecall.Engine.Effects;

/// <summary>Where new particles head.</summary>
public enum EmitShape
{
    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> degrees of the object's up axis.</summary>
    Cone,
    /// <summary>Any direction.</summary>
    Sphere,
}
