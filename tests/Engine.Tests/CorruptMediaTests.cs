/*
 * Feeds damaged copies of a sound fixture, a built WAV and an encoded PNG to both the sound and
 * the image decoder, and passes when neither throws. Each decoder thus also meets formats that are
 * not its own. The fixed seed repeats the same damage on each run, so a failure can be reproduced.
 */
using Engine.Audio;
using Engine.Rendering;
using Engine.Tests.Audio;

namespace Engine.Tests;

public sealed class CorruptMediaTests
{
    [Fact]
    public void DamagedSoundsAndImagesNeverThrow()
    {
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone440.ogg"));
        byte[] wav = AudioClipTests.Wav(1, 2, 8000, 16, new byte[400]);
        var texture = new Texture2D(8, 8);
        texture.Fill(Color.Red);
        byte[] png = texture.EncodeToPng();
        var random = new Random(5);
        Engine.Core.Log.WriteToConsole = false;
        try
        {
            foreach (byte[] original in new[] { ogg, wav, png })
            {
                for (int round = 0; round < 200; round++)
                {
                    // Even rounds keep only a strictly shorter, possibly empty, prefix. Odd rounds
                    // use the full length with eight random overwrites, unless the prefix drawn
                    // was empty.
                    byte[] damaged = original[..random.Next(original.Length)];
                    if (round % 2 == 1 && damaged.Length > 0)
                    {
                        damaged = (byte[])original.Clone();
                        for (int k = 0; k < 8; k++)
                        {
                            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                        }
                    }

                    _ = AudioClip.Decode(damaged, "fuzz");
                    _ = Texture2D.Decode(damaged, "fuzz");
                }
            }
        }
        finally
        {
            Engine.Core.Log.WriteToConsole = true;
        }
    }
}
