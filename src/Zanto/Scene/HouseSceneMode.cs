namespace Zanto.Scene;

/// <summary>The scene the house is shown in; each puts other devices forward.</summary>
public enum HouseSceneMode
{
    /// <summary>Everything as it is.</summary>
    WholeHouse,

    /// <summary>The house dimmed, lights glowing in their colours.</summary>
    Illumination,

    /// <summary>Curtains drawn open or closed as they stand.</summary>
    Sunshade,

    /// <summary>Sensor readings written above the sensors.</summary>
    Environment,

    /// <summary>Cameras and locks drawn through the walls.</summary>
    Security,
}
