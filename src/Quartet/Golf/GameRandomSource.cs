using Quartet.Platform.Randomness;

namespace Quartet.Golf;

/// <summary>The engine's seedable random numbers as the terrain's source.</summary>
public sealed class GameRandomSource(GameRandom random) : IGolfRandom
{
    public int Range(int min, int max) => random.Range(min, max);

    public float Range(float min, float max) => random.Range(min, max);
}
