using System.Globalization;
using System.Text;
using System.Text.Json;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// One saved 3 × 3 formation and its mother ship for one kind of battle, kept per account, role and kind in a JSON
/// file of the persistent data folder and cached per identity for the life of the process.
/// </summary>
public sealed partial class PersistentModel
{
    public const string Extend = "PersistentModelData";

    private static Dictionary<string, PersistentModel> instances = [];

    public PersistentModelData modelData;
    public Action<int, int, long>? setMatrixUnitSignal;
    public Action<int, int>? reSetMatrixUnitSignal;
    public Action<long>? setCurSelectMotherShipSignal;
    public Action<long>? resetCurSelectMotherShipSignal;

    /// <summary>Identity kinds.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script names the kinds through this type.")]
    public enum Kind
    {
        _ectype = 0,
        _arena = 1,
        _event = 2,
        _tower = 3,
        _boss = 4,
        _military = 5,
    }

    public PersistentModel()
    {
        modelData = new PersistentModelData();
    }

    public PersistentModel(long defaultMotherShip, string identiy)
    {
        modelData = new PersistentModelData { _curSelectMotherShip = defaultMotherShip, identiy = identiy, _curSaveMatrix = EmptySlots() };
    }

    /// <summary>The formation of a matrix string: nine entries in server-position order, "0" for an empty place; extra entries are ignored.</summary>
    public PersistentModel(long defaultMotherShip, string identiy, string curMatrix)
        : this(defaultMotherShip, identiy)
    {
        ArgumentNullException.ThrowIfNull(curMatrix);
        var entries = curMatrix.Split(',');
        if (entries.Length < 9)
        {
            throw new FormatException("The matrix string \"" + curMatrix + "\" has " + entries.Length + " entries; nine are needed.");
        }

        var slots = modelData._curSaveMatrix!;
        for (var k = 0; k < 9; k++)
        {
            var entry = entries[k];
            if (entry == "0")
            {
                continue;
            }

            var dbId = long.Parse(entry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            var hero = HeroRecord(dbId) ?? throw new KeyNotFoundException("The script holds no hero of database id " + dbId + ".");
            var slot = slots[VisitIndex(k)];
            slot.dbId = dbId;
            slot.soulId = ScriptRecord.Int(hero, "soulId");
            slot.isFriend = false;
        }
    }

    public static string GetIdentity(Kind curKind, object[]? args)
    {
        var name = curKind.ToString();
        if (curKind == Kind._event)
        {
            var id = args is { Length: > 0 } && args[0] is int number ? number : throw new InvalidCastException("An event formation needs an int event id.");
            return name + id.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    /// <summary>Forgets every cached model; files stay.</summary>
    public static void Init() => instances = [];

    public static int GetMatrixIndex(int row, int column) => column + (row * 3);

    /// <summary>The formation for a battle about to be fought: cached, fresh when driven locally, loaded, or made and saved at once.</summary>
    public static PersistentModel? getPersistInstance(bool localDrive, string identiy, object[]? args)
    {
        if (instances.TryGetValue(identiy, out var cached))
        {
            return cached;
        }

        var ready = GlobalShareFightData.Instance.readyFightModel;
        if (ready is { isDriverByLocal: true })
        {
            return new PersistentModel(long.MinValue, identiy);
        }

        var (playerId, roleId) = Account();
        var model = Load(playerId, roleId, identiy, Extend);
        if (model == null)
        {
            Debugger.Log(" 当前账号 没有持久化数据 ");
            if (ready == null || ready._curSelectMotherShipList.Count == 0)
            {
                Log.Error("当前准备开打的时候 你竟然一艘母舰都没有 ! ***********************111");
                return null;
            }

            model = new PersistentModel(ready._curSelectMotherShipList[0], identiy);
            Save(model, playerId, roleId, identiy, Extend);
        }

        instances[identiy] = model;
        return model;
    }

    /// <summary>The saved formation outside a battle set-up, or null when there is none.</summary>
    public static PersistentModel? getPersistInstanceFightingOutside(string identiy, object[]? args)
    {
        if (instances.TryGetValue(identiy, out var cached))
        {
            return cached;
        }

        var (playerId, roleId) = Account();
        var model = Load(playerId, roleId, identiy, Extend);
        if (model != null)
        {
            instances[identiy] = model;
        }

        return model;
    }

    /// <summary>
    /// The saved model, or null when there is no file. A damaged file is logged with its name and read as absent;
    /// a file with fewer than nine places gets empty ones.
    /// </summary>
    public static PersistentModel? Load(long playerId, long roleId, string identity, string extend)
    {
        var path = FilePath(playerId, roleId, identity, extend);
        if (path == null || !File.Exists(path))
        {
            return null;
        }

        PersistentModelData data;
        try
        {
            data = PersistentModelFile.Read(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The formation file " + path + " is damaged and is ignored: " + e.Message);
            return null;
        }

        data._curSaveMatrix = Padded(data._curSaveMatrix);
        return new PersistentModel { modelData = data };
    }

    /// <summary>Writes the model's record through a temporary file renamed into place.</summary>
    public static void Save(PersistentModel fomationConfig, long playerId, long roleId, string identity, string extend)
    {
        ArgumentNullException.ThrowIfNull(fomationConfig);
        var path = FilePath(playerId, roleId, identity, extend);
        if (path == null)
        {
            return;
        }

        AtomicFile.WriteAllText(path, PersistentModelFile.Write(fomationConfig.modelData));
    }

    /// <summary>Forgets the cached model and deletes its file; false when there was no file.</summary>
    public static bool Reset(long playerId, long roleId, string identity, string extend)
    {
        ArgumentNullException.ThrowIfNull(identity);
        instances.Remove(identity);
        var path = FilePath(playerId, roleId, identity, extend);
        if (path != null && File.Exists(path))
        {
            File.Delete(path);
            return true;
        }

        Debugger.Log(" reset " + identity + "error");
        return false;
    }

    // Only plain names become part of a file name: an identity with separators or ".." could leave the folder.
    private static string? FilePath(long playerId, long roleId, string identity, string extend)
    {
        if (!FileNames.IsPlainName(identity) || !FileNames.IsPlainName(extend))
        {
            Log.Error("The formation identity \"" + identity + "\" is not a plain name; no file is used.");
            return null;
        }

        var name = string.Join('_', playerId.ToString(CultureInfo.InvariantCulture), roleId.ToString(CultureInfo.InvariantCulture), identity, extend) + ".dat";
        return Application.PersistentDataPath + "/" + name;
    }

    private static (long PlayerId, long RoleId) Account()
    {
        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        var player = ScriptRuntimeManager.Invoke(pool, [new("loginVo", InvokeType.Field), new("player", InvokeType.Property), new("playerId", InvokeType.Property)]);
        var role = ScriptRuntimeManager.Invoke(pool, [new("roleId", InvokeType.Field)]);
        var playerId = player is long p ? p : throw new InvalidCastException("The data pool's player id is not a long.");
        var roleId = role is long r ? r : throw new InvalidCastException("The data pool's role id is not a long.");
        Debugger.Log(" 当前账号 id 是 " + playerId.ToString(CultureInfo.InvariantCulture));
        return (playerId, roleId);
    }

    private static object? HeroRecord(long dbId)
    {
        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        return ScriptRuntimeManager.Invoke(pool, [new("GetHerosFormDic", InvokeType.Method, [dbId])]);
    }

    private static Slot[] EmptySlots()
    {
        var slots = new Slot[9];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = Slot.Empty();
        }

        return slots;
    }

    private static Slot[] Padded(Slot[]? slots)
    {
        if (slots is { Length: >= 9 })
        {
            return slots;
        }

        var padded = EmptySlots();
        slots?.CopyTo(padded, 0);
        return padded;
    }

    // Server position k (0-8) visits column k / 3 from row 2 down: slot index column + row × 3.
    private static int VisitIndex(int k) => GetMatrixIndex(2 - (k % 3), k / 3);
}
