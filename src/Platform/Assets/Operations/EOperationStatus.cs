namespace Platform.Assets;

/// <summary>Where an operation or a handle stands.</summary>
public enum EOperationStatus
{
    None,
    Processing,
    Succeed,
    Failed,
}
