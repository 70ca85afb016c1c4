namespace FrameWork;

/// <summary>The game's languages (no values 1 to 5).</summary>
public enum ELanguageType
{
    NotSet = 0,
    ZH_CN = 6,
    ZH_CHT = 7,
    EN = 8,
    JA = 9,
    KO = 10,
    RU = 11,
    FR = 12,
    DE = 13,
    ES = 14,
    PT = 15,
    TH = 16,
    ID = 17,
    VI = 18,
}
