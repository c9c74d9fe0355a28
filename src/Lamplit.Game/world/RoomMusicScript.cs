/// <summary>
/// The music of the room the player is in, for callback lists (an event change, a game started or continued): the
/// room whose view has the highest priority, that is the one travelled to last, plays its music by the event states.
/// A close-up raised over the view for an open window does not count: it belongs to no room.
/// </summary>
public class RoomMusicScript : Behaviour
{
    public void playBGM() => CurrentRoom(Runtime)?.playBGM();

    /// <summary>The room of the highest-priority room view (the first such room in scene order), or null when there is none.</summary>
    public static RoomScript? CurrentRoom(Runtime runtime)
    {
        RoomScript? best = null;
        int bestPriority = int.MinValue;
        foreach (var room in runtime.FindObjectsOfType<RoomScript>(includeInactive: true))
            foreach (var view in room.roomCameras)
                if (view?.lookCameraScript?.virtualCamera is { } camera && camera.Alive() && camera.priority > bestPriority)
                {
                    best = room;
                    bestPriority = camera.priority;
                }
        return best;
    }
}
