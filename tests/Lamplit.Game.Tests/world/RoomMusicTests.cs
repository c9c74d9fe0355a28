/*
 * Checks how a room picks its background music from an ordered list of entries, each tied to an
 * event and the state it must be in. The nested house builds a room with three such entries over
 * two events and steps the host once, so the room is live before a test calls playBGM. Tests then
 * change event states or entries, call playBGM again, and read the shared music source and the
 * recorded audio events.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.World;

public class RoomMusicTests
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1, 8000);

    private sealed class House : IDisposable
    {
        public readonly Lamplit.Game.Tests.State.StateWorld W = new();
        public readonly EventAsset Letter = Ev("The Missing Letter"), Lamp = Ev("Relight the Lamp");
        public readonly AudioClip Calm = Clip("calm"), Tense = Clip("tense"), Lit = Clip("lit");
        public readonly RoomScript Parlour;

        public House()
        {
            var scene = new Scene("house");
            Parlour = scene.CreateObject("Parlour").AddComponent<RoomScript>();
            // Order matters, since the first match wins. Both events begin NonActive, so at first
            // the last entry is the one that matches.
            Parlour.roomBGMs =
            [
                new RoomScript.RoomBGM { bgmClip = Lit, eventSO = Lamp, stateType = StateType.Complete, volume = 0.4f },
                new RoomScript.RoomBGM { bgmClip = Tense, eventSO = Letter, stateType = StateType.Active },
                new RoomScript.RoomBGM { bgmClip = Calm, eventSO = Letter, stateType = StateType.NonActive },
            ];
            W.Runtime.AddScene(scene);
            W.Host.Step();
        }

        public AudioSource Music => AudioManager.Instance.SourceBGM!;
        public RecordingAudioDevice Audio => (RecordingAudioDevice)AudioDevice.For(W.Runtime);
        /// <summary>
        /// Counts Play events of the music source alone, so a clip left running adds nothing.
        /// </summary>
        public int Plays => Audio.OfKind(AudioEventKind.Play).Count(e => e.Source == Music);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void TheFirstMatchingEntryPlays_AndTravellingBackDoesNotRestartIt()
    {
        using var h = new House();
        h.Parlour.playBGM();
        Assert.Same(h.Calm, h.Music.Clip);
        Assert.Equal(0.5f, h.Music.Volume);
        h.Parlour.playBGM();
        Assert.Equal(1, h.Plays);

        h.Letter.stateType = StateType.Active;
        h.Parlour.playBGM();
        Assert.Same(h.Tense, h.Music.Clip);
        // The letter is still Active, so the second entry matches too; the lamp's entry wins by
        // standing first.
        h.Lamp.stateType = StateType.Complete;
        h.Parlour.playBGM();
        Assert.Same(h.Lit, h.Music.Clip);
        Assert.Equal(0.4f, h.Music.Volume);
        Assert.Equal(3, h.Plays);
    }

    [Fact]
    public void AMatchingEntryWithoutAClip_KeepsTheMusic_AndNoMatchSilencesIt()
    {
        using var h = new House();
        h.Parlour.playBGM();
        h.Parlour.roomBGMs[2].bgmClip = null;
        h.Parlour.playBGM();
        Assert.Same(h.Calm, h.Music.Clip);
        Assert.True(h.Music.IsPlaying);

        // No entry names Failed, so nothing matches.
        h.Letter.stateType = StateType.Failed;
        h.Parlour.playBGM();
        Assert.Null(h.Music.Clip);
        Assert.False(h.Music.IsPlaying);
    }
}
