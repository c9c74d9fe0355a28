/// <summary>Opens and closes the map screen; the map keeps running (its icons keep flashing) while it is closed.</summary>
public class MapUIScript : GroupScreenScript<MapUIScript>
{
    public MapScript? map;
}
