namespace FrameWork;

/// <summary>Implemented by game modules that parse network messages by id.</summary>
public interface INetworkMessageParser
{
    void RegisterMessageParser(uint id);
}
