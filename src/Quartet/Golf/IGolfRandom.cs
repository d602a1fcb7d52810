namespace Quartet.Golf;

/// <summary>The random draws the terrain makes: integers in [min, max), floats in [min, max].</summary>
public interface IGolfRandom
{
    int Range(int min, int max);

    float Range(float min, float max);
}
