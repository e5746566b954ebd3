namespace StationKeeper.Game.Units;

/// <summary>The emoji a unit shows; the names are the emoji sprites' names. Never renumber.</summary>
public enum EmotionState
{
    None = 0,
    Angry = 1,
    BigSmile = 2,
    Happy = 3,
    Sad = 4,
    SadCry = 5,
}
