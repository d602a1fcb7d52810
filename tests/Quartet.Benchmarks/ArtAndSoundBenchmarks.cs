/*
 * Measures painting the pictures one by one and in parallel, and getting the sounds with and
 * without a folder of kept clips. Setup runs outside the timing: it allocates the picture buffers
 * and has a first SoundBank fill the temporary folder that ReadAllSoundsKept later reads. Cleanup
 * deletes that folder.
 */
using BenchmarkDotNet.Attributes;
using Quartet.Art;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Sound;

namespace Quartet.Benchmarks;

/// <summary>Start-up cost of the generated content: every picture painted, every sound made.</summary>
[MemoryDiagnoser]
public class ArtAndSoundBenchmarks
{
    private readonly ArtBook _book = new();
    private readonly string _kept = Directory.CreateTempSubdirectory("quartet-bench-sound-").FullName;
    private byte[][] _buffers = [];

    [GlobalSetup]
    public void Setup()
    {
        // Four bytes per pixel, in the order of the book's pictures, so index i names the same
        // picture in both lists.
        _buffers = _book.Pictures.Select(p => new byte[p.Width * p.Height * 4]).ToArray();
        var first = new SoundBank(_kept);
        foreach (string name in first.Names)
        {
            first.TryGet(name, out _);
        }

        // Blocks until the bank's Kept task completes, so that work does not run on into a
        // measurement.
        first.Kept().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_kept, recursive: true);

    [Benchmark(Baseline = true)]
    public void PaintAllPictures()
    {
        IReadOnlyList<PictureInfo> pictures = _book.Pictures;
        for (int i = 0; i < pictures.Count; i++)
        {
            _book.Paint(pictures[i], _buffers[i]);
        }
    }

    [Benchmark]
    public void PaintAllPicturesInParallel()
    {
        IReadOnlyList<PictureInfo> pictures = _book.Pictures;
        // Each index paints into its own buffer, so iterations share the book but no target.
        Parallel.For(0, pictures.Count, i => _book.Paint(pictures[i], _buffers[i]));
    }

    [Benchmark]
    public int MakeAllSounds()
    {
        var bank = new SoundBank();
        int samples = 0;
        foreach (string name in bank.Names)
        {
            bank.TryGet(name, out SoundSamples clip);
            samples += clip.Pcm.Length;
        }

        // Returning the total keeps the work from being optimised away as unused.
        return samples;
    }

    /// <summary>What a start-up after the first pays for the sounds: reading what the first one kept.</summary>
    [Benchmark]
    public int ReadAllSoundsKept()
    {
        var bank = new SoundBank(_kept);
        int samples = 0;
        foreach (string name in bank.Names)
        {
            bank.TryGet(name, out SoundSamples clip);
            samples += clip.Pcm.Length;
        }

        return samples;
    }

    [Benchmark]
    public int MakeSoundCuesWithoutMusic()
    {
        var bank = new SoundBank();
        int samples = 0;
        foreach (string name in bank.Names)
        {
            // The name is tested first, so the music is never requested from the bank.
            if (name != "music" && bank.TryGet(name, out SoundSamples clip))
            {
                samples += clip.Pcm.Length;
            }
        }

        return samples;
    }
}
