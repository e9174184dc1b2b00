namespace Domora.Engine.HotUpdate;

/// <summary>The result of loading a supplementary metadata image; its name is what logs print.</summary>
public enum MetadataLoadCode
{
    /// <summary>The image was accepted.</summary>
    Ok = 0,

    /// <summary>The bytes are not a metadata image this runtime reads.</summary>
    BadImageFormat = 1,

    /// <summary>No assembly of the described name is loaded in the process.</summary>
    AssemblyNotLoaded = 2,

    /// <summary>The loaded assembly's version or module identity differs from the image's.</summary>
    VersionMismatch = 3,

    /// <summary>The mode accepts only assemblies compiled ahead of time, and the described one was loaded at run time.</summary>
    AheadOfTimeAssemblyOnly = 4,

    /// <summary>The image lists a type the assembly lacks, which only the superset mode tolerates.</summary>
    TypeMissing = 5,

    /// <summary>The mode is not one of <see cref="MetadataImageMode"/>.</summary>
    UnknownMode = 6,
}

/// <summary>How strictly a metadata image must fit the assembly it describes.</summary>
public enum MetadataImageMode
{
    /// <summary>Every type the image lists must be in the assembly.</summary>
    Consistent = 1,

    /// <summary>The image may describe more than the assembly that was compiled ahead of time (types trimmed away are tolerated).</summary>
    Superset = 2,
}
