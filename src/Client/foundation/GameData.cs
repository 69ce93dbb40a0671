namespace Client.Foundation;

/// <summary>The per-player settings record; its fields are the file's members, in this order.</summary>
public class GameData
{
    /// <summary>The device identifier when the record was made; a stored record is adopted only on the same device.</summary>
    public string? key;

    public bool bMusicEnable = true;
    public bool bSoundEnable = true;
    public bool bNoticeBossEnable = true;
    public bool bNoticeEnergyFullEnable = true;
    public bool bNoticeEnergySupplyEnable = true;
    public bool bNoticeBuildFreeEnable = true;
    public bool bNoticeExpeditionCompleteEnable = true;
    public bool bNoticeStoreRefreshEnable = true;
    public GameDataManager.SpeedRate bSpeedRate = GameDataManager.SpeedRate.ONE;
    public GameDataManager.CurMotherShipMode bAutoPlay = GameDataManager.CurMotherShipMode.none;
}
