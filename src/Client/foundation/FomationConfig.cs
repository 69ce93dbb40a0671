using System.Text.Json;
using Engine.Core;

namespace Client.Foundation;

/// <summary>The small formation file "&lt;data folder&gt;/&lt;name&gt;.dat" holding lists of hero ids.</summary>
public class FomationConfig
{
    private static readonly JsonSaver Saver = new();

    public FomationConfigData configData = new();

    /// <summary>The folder the formation files live in: the persistent data folder unless set.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>
    /// Reads "&lt;data folder&gt;/<paramref name="fileName"/>.dat"; none when it is missing. A damaged file or a name that is
    /// not a plain file name is logged and gives none.
    /// </summary>
    public static FomationConfig? Load(string fileName)
    {
        var path = (DataFolder ?? Application.PersistentDataPath) + "/" + fileName + ".dat";
        Log.Info(path + "  :Load");
        if (!FileNames.IsPlainName(fileName))
        {
            Log.Error("FomationConfig: \"" + fileName + "\" is not a plain file name; nothing read");
            return null;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var data = Saver.DeserializeObject<FomationConfigData>(Saver.LoadJson(path));
            if (data is null)
            {
                Log.Error("FomationConfig: " + path + " holds no formation record; treated as missing");
                return null;
            }

            return new FomationConfig { configData = data };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("FomationConfig: " + path + " is damaged (" + e.Message + "); treated as missing");
            return null;
        }
    }

    /// <summary>Writes the record's data to "&lt;data folder&gt;/<paramref name="fileName"/>.dat", replacing the file whole.</summary>
    public static void Save(FomationConfig fomationConfig, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fomationConfig);
        var path = (DataFolder ?? Application.PersistentDataPath) + "/" + fileName + ".dat";
        Log.Info(path + "  :Save");
        if (!FileNames.IsPlainName(fileName))
        {
            Log.Error("FomationConfig: \"" + fileName + "\" is not a plain file name; nothing written");
            return;
        }

        Saver.CreateJson(path, Saver.SerializeObject(fomationConfig.configData, typeof(FomationConfigData)));
    }
}
