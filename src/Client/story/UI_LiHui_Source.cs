namespace Client.Story;

/// <summary>The screen that asks for a hero portrait; it decides the art's placement and what comes with it.</summary>
public enum UI_LiHui_Source
{
    MainScene = 0,
    BookSoul = 1,
    BigBookSoul = 2,
    SoulPanel = 3,
    MorraPkPanel = 4,
    GetSoulPanel = 5,
    Battle_Use_Skill = 6,
    MorraPkPanel_BoYi = 7,
    MedicalPanel = 8,
}
