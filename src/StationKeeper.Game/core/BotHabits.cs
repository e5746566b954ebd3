namespace StationKeeper.Game.Core;

/// <summary>
/// The bot's own way of playing, drawn from its seed: the moment it takes to react to a new errand and the
/// order it prefers among the errands that compete (serving, collecting, buying). One seed always draws
/// the same habits, so a seeded run replays exactly; two seeds play like two people. It has its own
/// generator, apart from the game's, so the bot's draws never shift the game's.
/// </summary>
public sealed class BotHabits
{
    /// <summary>A person needs this long, at least and at most, before walking off to a new errand.</summary>
    public const float MIN_REACTION_SECONDS = 0.1f;
    public const float MAX_REACTION_SECONDS = 0.6f;

    /// <summary>How long a preferred order of errands lasts before the bot settles on another.</summary>
    public const float MIN_ORDER_SECONDS = 10f;
    public const float MAX_ORDER_SECONDS = 40f;

    /// <summary>Mixed into the seed so the bot's generator never runs in step with the game's.</summary>
    private const int SALT = 0x5EED_B07;

    private readonly System.Random _random;

    public BotHabits(int seed) => _random = new System.Random(seed ^ SALT);

    /// <summary>The pause before the bot reacts to a new errand.</summary>
    public float ReactionSeconds() => Between(MIN_REACTION_SECONDS, MAX_REACTION_SECONDS);

    /// <summary>How long the next preferred order lasts.</summary>
    public float OrderSeconds() => Between(MIN_ORDER_SECONDS, MAX_ORDER_SECONDS);

    /// <summary>Shuffles <paramref name="order"/> in place (every order equally likely).</summary>
    public void Shuffle(int[] order)
    {
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = _random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }

    /// <summary>True with probability <paramref name="chance"/> (a whim: take the offer, watch the advertisement).</summary>
    public bool Chance(double chance) => _random.NextDouble() < chance;

    private float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
