/// <summary>Single bits used as keys of a node's two pending-action sets.</summary>
public enum IntegerBit : uint
{
    Zero = 0,
    Start = 1u << 0,
    Depth = 1u << 1,
    Enable = 1u << 2,
    Disable = 1u << 3,
    InternalUsage1 = 1u << 5,
    InternalUsage2 = 1u << 6,
    InternalUsage3 = 1u << 7,
    Refresh = 1u << 12,
    One = 1u << 16,
    Two = 1u << 17,
    Three = 1u << 18,
    Four = 1u << 19,
    Five = 1u << 20,
    Six = 1u << 21,
    Seven = 1u << 22,
    Eight = 1u << 23,
    Nine = 1u << 24,
    NotUsed = 1u << 31,
}
