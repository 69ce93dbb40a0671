namespace Client.Foundation;

/// <summary>The build's language edition: it picks the text column of every text id and the edition font.</summary>
public enum Countries_Version
{
    Countries_China = 0,
    Countries_Korea = 1,
    Countries_USA = 2,
    Countries_Taiwan = 3,
    Countries_Japan = 4,
    Countries_XMT = 5,
}
