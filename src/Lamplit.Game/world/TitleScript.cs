using MyCommands;

/// <summary>
/// The title overlay over the game scene. New game resets the game state, saves it over the old game and plays the
/// talk "Start"; continue loads the saved game and brings the scene in line with it. Both work behind the loading
/// screen and end by hiding the title. Continue can be pressed only when there is a save file.
/// </summary>
public class TitleScript : Behaviour
{
    /// <summary>The talk script a new game plays.</summary>
    public const string StartTalk = "Start";

    public Button? continueButton;
    public CallbackList startEvents = new();
    public CallbackList continueEvents = new();

    /// <summary>The game's name: the window title, and the text of <see cref="gameNameLabel"/> when one is set.</summary>
    public string gameName = "";

    /// <summary>The label that shows the game's name on the title, may be unset.</summary>
    public TextLabel? gameNameLabel;

    // Set from a button press until the title hides, so a second press in the loading wait starts nothing.
    private bool starting;

    protected override void OnStart()
    {
        OfferContinue();
        if (!string.IsNullOrEmpty(gameName))
        {
            Runtime.Screen.WindowTitle = gameName;
            if (gameNameLabel.Alive()) gameNameLabel.text = gameName;
        }
    }

    // Shown again later in the run (back from the game), the title offers continue by the save file as it is then.
    protected override void OnEnable()
    {
        starting = false;
        OfferContinue();
    }

    private void OfferContinue()
    {
        if (continueButton.Alive()) continueButton.interactable = SaveLibrary.For(Runtime).FileExists();
    }

    /// <summary>Bound to the new-game button.</summary>
    public void startGame() => Begin(NewGame);

    /// <summary>Bound to the continue button.</summary>
    public void continueGame() => Begin(Continue);

    /// <summary>Bound to the quit button: the game ends after this frame, once the saves asked for are written.</summary>
    public void quitGame() => Runtime.Quit();

    private void Begin(Action work)
    {
        if (starting) return;
        var loader = LoadUIScript.Instance;
        if (loader.Gone()) return;
        starting = true;
        loader.loadUI(work);
    }

    private void NewGame()
    {
        var saves = SaveManager.Instance;
        saves?.Reset();
        // The new game replaces the old save at once: quitting before the case first moves must not leave the
        // previous game to be continued.
        saves?.save();
        // The scene is brought in line with the reset state as on continue: a new game started after a continue
        // in the same run must not keep the old game's look.
        CheckInteractiveObjects(newGame: true);
        startEvents.Invoke();
        RefreshScene();
        MyCommandExecuter.Instance.ExecuteTalkCommand(StartTalk, null, null);
        SceneObject.SetActive(false);
    }

    private void Continue()
    {
        var saves = SaveManager.Instance;
        if (saves.Alive())
        {
            // What the save does not hold starts from its initial state, not from a game played earlier in this run.
            saves.Reset();
            saves.load();
        }
        CheckInteractiveObjects();
        continueEvents.Invoke();
        RefreshScene();
        SceneObject.SetActive(false);
    }

    // Characters are placed before the event-driven scene objects are applied. A scene without characters or
    // event-driven objects has neither manager, and needs neither: that is not an error.
    private void RefreshScene()
    {
        if (Runtime.FindFirstObjectOfType<AppearPointsController>(includeInactive: true) is not null) AppearPointsController.Instance?.setPosition();
        if (Runtime.FindFirstObjectOfType<EventStateManager>(includeInactive: true) is not null) EventStateManager.Instance?.resetState();
    }

    private void CheckInteractiveObjects(bool newGame = false)
    {
        foreach (var o in Runtime.FindObjectsOfType<RayCastObjectBase>(includeInactive: true))
        {
            try
            {
                // A new game after one played in this run: what that game used up is there again.
                if (newGame) o.resetLoaded();
                o.checkActive();
            }
            catch (Exception e) { Log.Error($"TitleScript: checkActive of '{o.SceneObject.Transform.Path}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
