namespace RollRecall.Game;

/// <summary>What ended a run that was not won: the end-of-run panel names it and says what to do about it.</summary>
public enum DeathCause
{
    /// <summary>A spike out of a plain block off the road.</summary>
    Spike,
    /// <summary>A sinking block off the road gave way and its spike rose.</summary>
    SinkingBlock,
    /// <summary>Every block raised its spike when the level timer ran out.</summary>
    Timeout,
    /// <summary>A laser's beam.</summary>
    Laser,
    /// <summary>A sword's blade.</summary>
    Sword,
    /// <summary>The spike a trap shot at a plate the cube lingered on.</summary>
    Trap,
    /// <summary>Off the board's edge or into a hole.</summary>
    Fall,
    /// <summary>Into the gap a falling piece left when the cube rolled off it.</summary>
    FallenPiece,
}
