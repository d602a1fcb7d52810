using Quartet.Golf;

namespace Quartet.Tests.Golf;

/// <summary>Random draws taken from queues where a test scripts them, else from a seeded source.</summary>
internal sealed class ScriptedRandom(int seed = 1) : IGolfRandom
{
    private readonly Random _random = new(seed);

    public Queue<int> Ints { get; } = new();

    public Queue<float> Floats { get; } = new();

    public int IntDraws { get; private set; }

    public int FloatDraws { get; private set; }

    public int Range(int min, int max)
    {
        IntDraws++;
        return Ints.Count > 0 ? Ints.Dequeue() : _random.Next(min, max);
    }

    public float Range(float min, float max)
    {
        FloatDraws++;
        return Floats.Count > 0 ? Floats.Dequeue() : min + ((max - min) * (float)_random.NextDouble());
    }
}
