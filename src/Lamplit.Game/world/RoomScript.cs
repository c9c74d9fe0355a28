using StateType = EventAsset.StateType;

/// <summary>A room for the map: its name, the views that can be travelled to, and its music by event state.</summary>
public class RoomScript : Behaviour, IAuthoredCheck, IAuthoredLinkCheck
{
    /// <summary>One view of the room: offered on the map from the start, or once its event is complete.</summary>
    [AuthoredRecord]
    public class RoomCamera
    {
        public LookCameraScript? lookCameraScript;
        public EventAsset? eventSO;
        public bool always;
    }

    /// <summary>Music for the room while an event is in a state.</summary>
    [AuthoredRecord]
    public class RoomBGM
    {
        public AudioClip? bgmClip;
        public float volume = 0.5f;
        public EventAsset? eventSO;
        public StateType stateType;
    }

    public string roomName = "";
    public GlobalVariableStringAsset? roomNameSO;
    public RoomCamera[] roomCameras = [];
    public RoomBGM[] roomBGMs = [];

    /// <summary>Starts the music of the first entry whose event is in its state, keeps it when it already plays, or stops the music when no entry matches.</summary>
    public void playBGM()
    {
        var audio = AudioManager.Instance;
        foreach (var entry in roomBGMs)
        {
            if (entry is null || entry.eventSO.Gone() || entry.eventSO.stateType != entry.stateType) continue;
            if (entry.bgmClip.Gone()) return;
            if (audio.SourceBGM.Alive() && ReferenceEquals(audio.SourceBGM.Clip, entry.bgmClip)) return;
            audio.playBGM(entry.bgmClip, entry.volume);
            return;
        }
        if (audio.SourceBGM.Alive()) audio.SourceBGM.Clip = null;
        audio.stopBGM();
    }

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (roomCameras.Length == 0)
            yield return (nameof(roomCameras), $"the room '{roomName}' has no views; expected at least one entry with a lookCameraScript (the map travels to a room by its views)");
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        for (int i = 0; i < roomCameras.Length; i++)
        {
            var look = roomCameras[i]?.lookCameraScript;
            if (look.Gone())
                yield return (nameof(roomCameras), $"view {i + 1} of the room '{roomName}' names no view controller, so the map could not travel there; expected lookCameraScript: {{object: PATH, type: LookCameraScript}}");
            else if (look.virtualCamera.Gone())
                yield return (nameof(roomCameras), $"view {i + 1} of the room '{roomName}' ('{look.SceneObject.Transform.Path}') has no virtual camera, so travelling there could not make it the live view; expected a VirtualCamera on it and the LookCameraScript's virtualCamera set to it");
        }
    }
}
