namespace Platform.CodeRuntime;

/// <summary>Result of loading a supplementary metadata image.</summary>
public enum LoadImageErrorCode
{
    OK = 0,
    BAD_IMAGE_FORMAT = 1,
    NOT_IMPLEMENT = 2,
    AOT_ASSEMBLY_NOT_FIND = 3,
    HOMOLOGOUS_ONLY_SUPPORT_AOT_ASSEMBLY = 4,
    HOMOLOGOUS_ASSEMBLY_HAS_LOADED = 5,
    INVALID_HOMOLOGOUS_MODE = 6,
}

/// <summary>How a metadata image relates to the running application's assemblies.</summary>
public enum HomologousImageMode
{
    Consistent = 0,
    SuperSet = 1,
}
