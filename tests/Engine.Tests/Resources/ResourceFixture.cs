/*
 * Writes a small resources folder to a temporary directory and makes it the source that Resources
 * loads from. The constructor fills the folder and calls Use; a test that adds files with Write
 * has to call Use again before loading them.
 */
using System.Text;
using Engine.Audio;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.Resources;

/// <summary>A built-in resources folder in a temporary directory, with good and bad files of each kind.</summary>
internal sealed class ResourceFixture : IDisposable
{
    public ResourceFixture()
    {
        Root = Directory.CreateTempSubdirectory("builtin").FullName;
        Write("Text/Hello.txt", Encoding.UTF8.GetBytes("hello"));
        // Starts with a UTF-8 byte order mark, which must not show up in the loaded text.
        Write("Text/Table.csv", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("id,name\n1,one")]);
        var texture = new Texture2D(4, 2);
        texture.Fill(Color.Red);
        Write("Images/Good.png", texture.EncodeToPng());
        Write("Images/Bad.png", Encoding.ASCII.GetBytes("\x89PNG but not really an image"));
        var clip = AudioClip.Create("tone", 100, 1, 8000);
        Write("Sounds/Good.wav", WavWriter.Encode(clip));
        // Carries the RIFF and WAVE tags but no format or data chunk, so a check of the tags alone
        // would let it through.
        Write("Sounds/Bad.wav", Encoding.ASCII.GetBytes("RIFF\x10\0\0\0WAVEjunkjunk"));
        Write("Sounds/BadOgg.ogg", Encoding.ASCII.GetBytes("OggS not vorbis at all"));
        Write("Data/Tuning.asset", Encoding.UTF8.GetBytes(
            """{"type": "Engine.Tests.Resources.TuningData", "data": {"speed": 2.5, "steps": [1, 2, 3], "picture": {"asset": "Images/Good"}}}"""));
        Write("Templates/Other.template", Encoding.UTF8.GetBytes(
            """{"format": "engine-objects", "version": 1, "roots": [{"name": "Other"}]}"""));
        Use();
    }

    public string Root { get; }

    public void Write(string relative, byte[] bytes)
    {
        // The folder is created on demand; creating one that exists does nothing.
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>Points <see cref="Engine.Resources.Resources"/> at the folder with a fresh index.</summary>
    public void Use() => Engine.Resources.Resources.Provider = new FolderResourceProvider(Root);

    public void Dispose()
    {
        // Resets Resources before the delete, so that it no longer points at a folder that is
        // gone.
        Engine.Resources.Resources.Reset();
        Directory.Delete(Root, true);
    }
}
