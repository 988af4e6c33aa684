namespace Wobblepot.Content.Map;

/// <summary>Names of the map's parts that other content turns or looks up.</summary>
public static class MapProps
{
    /// <summary>The windmill's sails; they turn about the object's own Z axis (the axle, pointing at the yard).</summary>
    public const string WindmillBlades = "WindmillBlades";
    /// <summary>The barn's weather vane arrow; it turns about the object's own Y axis.</summary>
    public const string WeatherVane = "WeatherVane";
    /// <summary>Root of the parts that move, outside both drawn sets.</summary>
    public const string MovingRoot = "Moving props";
    /// <summary>Root of the lamps' lights, outside both drawn sets.</summary>
    public const string LightsRoot = "Lamps";
}
