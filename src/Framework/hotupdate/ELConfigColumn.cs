/*
 * Numbers the table's columns; members 6 to 18 match ELanguageType in name and value, and Count is
 * one past the last.
 */
namespace FrameWork;

/// <summary>The columns of the game's language table.</summary>
public enum ELConfigColumn
{
    Default = 0,
    id = 1,
    UsingFileName = 2,
    UsingTableName = 3,
    UsingFileRow = 4,
    UsingFileColumn = 5,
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
    Count = 19,
}
