using MyCommands;

/// <summary>
/// Texts too long for the box that shows them. Every text a window shows in a fixed box is laid out with that
/// window's own label at its canvas rectangle, once as authored and once for each translation file that has a
/// row for it (measured with the font bundle beside that file), at each screen size a player can choose. The
/// boxes: talk lines, item names and descriptions (item window and inventory list), memo names and texts, case
/// pages (titles, descriptions with their resolutions, hints) and the case list's buttons, the game's name on the title, room names on the map,
/// object names in the pointer's name plate, the memo's hide button, and every label with text of its own or a
/// <see cref="TextTranslation"/> (menus, options, the lock's title, the choice buttons).
/// </summary>
public sealed class TextFitRule(ContentPlaces places, ContentCheckReport report)
{
    /// <summary>The screen sizes the options offer; the canvas is laid out for each.</summary>
    public static readonly (int Width, int Height)[] ScreenSizes = [(1280, 720), (1920, 1080)];

    // Half a pixel: the renderer rounds each glyph's place to a whole pixel.
    private const float Slack = 0.5f;

    /// <summary>One text shown in a label, composed from its owner's fields in a language.</summary>
    private sealed record Shown(TextLabel Label, string Box, Func<Language, string> Compose, Func<ContentPlace> Where, string Hint);

    private readonly List<Shown> shown = new();
    private readonly Dictionary<TextLabel, Runtime> runtimes = new();

    /// <summary>Collects the texts of one loaded scene; call <see cref="Measure"/> once every scene is collected.</summary>
    public void CollectScene(Scene scene, Runtime runtime)
    {
        var objects = scene.AllObjects().ToList();
        var components = objects.SelectMany(o => o.Components).ToList();
        T? First<T>(Func<T, bool> usable) where T : class => components.OfType<T>().FirstOrDefault(usable);

        var talk = First<TalkUIScript>(w => w.TalkText.Alive())?.TalkText;
        var itemWindow = First<ItemDetailUIScript>(_ => true);
        var memoWindow = First<MemoUIScript>(_ => true);
        var caseList = First<CaseUIScript>(_ => true);
        var casePage = First<CaseDetailUIScript>(_ => true);
        var map = First<MapScript>(m => m.roomNameText.Alive());
        var plate = First<RaycastUIScript>(p => p.text.Alive())?.text;
        var itemButtons = components.OfType<ItemListUIScript>()
            .Select(l => l.templateButton.Alive() ? l.templateButton.itemNameText : null).Where(l => l.Alive()).Distinct().ToList();

        var items = new HashSet<ItemAsset>();
        var memos = new HashSet<MemoAsset>();
        foreach (var c in components)
        {
            switch (c)
            {
                case TextTranslation tr when tr.stringSO.Alive() && (tr.textLabel ?? tr.GetComponent<TextLabel>()) is { } label:
                    var key = tr.stringSO;
                    Add(label, "the label", l => tr.frontString + l.Text(key.guid, 0, label.text) + tr.backString, label, "text", "shorten the text or its translation, or make the label's box (its RectTransform) larger");
                    break;
                case TextLabel label when !string.IsNullOrEmpty(label.text) && label.GetComponent<TextTranslation>() is not { stringSO: not null }:
                    Add(label, "the label", _ => label.text, label, "text", "shorten the text, or make the label's box (its RectTransform) larger");
                    break;
                case ItemListUIScript list when list.itemContentSO.Alive():
                    foreach (var it in list.itemContentSO.itemList) if (it.Alive()) items.Add(it);
                    break;
                case RayCastItemObject io when io.itemSO.Alive():
                    items.Add(io.itemSO);
                    break;
                case RayCastMemoObject mo when mo.memoSO.Alive():
                    memos.Add(mo.memoSO);
                    break;
                case MySubCommands sub when talk is not null:
                    foreach (var step in sub.subCommandBases)
                        if (step is SubTalk line)
                            Add(talk, "the talk window", l => l.Text(line.guid, 0, line.talk), line, "talk", "shorten the line or split it into two talk lines");
                    break;
                case MyTalk script when talk is not null:
                    foreach (var line in script.talkObjects)
                        if (line is { talkType: TalkObject.TalkType.TA })
                            Add(talk, "the talk window", _ => line.talk, line, "talk", "shorten the line or split it into two talk lines");
                    break;
                case TitleScript title when title.gameName.Length > 0 && title.gameNameLabel.Alive():
                    Add(title.gameNameLabel, "the title's name", _ => title.gameName, title, "gameName", "use a shorter name, or make the title's name label larger");
                    break;
                case RoomScript room when map is not null:
                    var roomKey = room.roomNameSO;
                    Add(map.roomNameText!, "the map's room name", l => "-" + l.Text(roomKey.Alive() ? roomKey.guid : null, 0, room.roomName) + "-", room, "roomName",
                        "use a shorter room name, or widen the map's room-name label");
                    break;
            }
        }

        // Every object the pointer can name, whatever else it is.
        foreach (var o in components.OfType<RayCastObjectBase>())
        {
            if (plate is null || (o.objectName.Length == 0 && o.objectNameSO.Gone())) continue;
            var nameKey = o.objectNameSO;
            bool ownName = o.objectName.Length > 0 || nameKey.Gone();
            Add(plate, "the name plate", l => l.Text(nameKey.Alive() ? nameKey.guid : null, 0, o.objectName), ownName ? o : nameKey!, ownName ? "objectName" : "initialValue",
                "use a shorter name for the object, or widen the name plate");
        }

        const string fitText = "shorten the text (keep its meaning), or make the window's box larger";
        foreach (var item in items)
        {
            string Name(Language l) => l.Text(item.guid, 0, item.initialItemName);
            if (itemWindow?.nameText is { } n && n.Alive()) Add(n, "the item window's name", Name, item, "initialItemName", fitText);
            foreach (var b in itemButtons) Add(b!, "the inventory list's button", Name, item, "initialItemName", "use a shorter item name, or widen the inventory list");
            if (itemWindow?.detailText is { } d && d.Alive())
                Add(d, "the item window's description", l => l.Text(item.guid, 1, item.initialDescription), item, "initialDescription", fitText);
        }
        foreach (var memo in memos)
        {
            if (memoWindow?.memoTitleText is { } t && t.Alive()) Add(t, "the memo's title", l => l.Text(memo.guid, 0, memo.memoName), memo, "memoName", fitText);
            if (memoWindow?.memoText is { } m && m.Alive()) Add(m, "the memo's text", l => l.Text(memo.guid, 1, memo.memo), memo, "memo", fitText);
        }
        if (memoWindow?.hideButtonText is { } hide && hide.Alive())
        {
            var hideKey = memoWindow.hideSO;
            var showKey = memoWindow.showSO;
            Add(hide, "the memo's hide button", l => l.Text(hideKey.Alive() ? hideKey.guid : null, 0, "HIDE"), hideKey.Alive() ? hideKey : memoWindow, hideKey.Alive() ? "initialValue" : "hideSO", "use a shorter label, or widen the button");
            Add(hide, "the memo's hide button", l => l.Text(showKey.Alive() ? showKey.guid : null, 0, "SHOW"), showKey.Alive() ? showKey : memoWindow, showKey.Alive() ? "initialValue" : "showSO", "use a shorter label, or widen the button");
        }
        if (caseList is not null)
        {
            var button = caseList.templateButton.Alive() ? caseList.templateButton.nameText : null;
            var prefixKey = caseList.caseSO;
            for (int i = 0; i < caseList.caseEventSOs.Length; i++)
            {
                var e = caseList.caseEventSOs[i];
                if (e.Gone()) continue;
                string number = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (button.Alive())
                    Add(button, "the case list's button", l => l.Text(prefixKey.Alive() ? prefixKey.guid : null, 0, caseList.CaseString) + number + "_" + l.Text(e.guid, 0, e.eventName),
                        e, "eventName", "use a shorter case name, or widen the case list's buttons");
                if (casePage is null) continue;
                if (casePage.caseTitle.Alive()) Add(casePage.caseTitle, "the case page's title", l => l.Text(e.guid, 0, e.eventName), e, "eventName", fitText);
                // A solved case shows its resolution under the description: the two are measured together.
                if (casePage.caseText.Alive())
                    Add(casePage.caseText, "the case page's text", l => l.Text(e.guid, 1, e.description) + "\n" + l.Text(e.guid, 2, e.memo),
                        e, "description", "shorten the description or the resolution (memo) under it, or make the page's text box larger");
                if (casePage.hintText.Alive()) Add(casePage.hintText, "the case page's hint", l => l.Text(e.guid, 3, e.hint), e, "hint", fitText);
            }
        }

        void Add(TextLabel label, string box, Func<Language, string> compose, object owner, string field, string hint)
        {
            runtimes[label] = runtime;
            shown.Add(new Shown(label, box, compose, () => Place(owner, field), hint));
        }
    }

    /// <summary>Measures every collected text, as authored and in each translation file.</summary>
    public void Measure(IReadOnlyDictionary<string, List<TranslationRow>> translations, Func<string, IReadOnlyList<Font>> fontsOf)
    {
        var authored = new Language(null);
        var languages = translations.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => new Language(t.Value)).ToList();
        foreach (var s in shown)
        {
            var text = s.Compose(authored);
            Fits(s, text, [], s.Where);
            for (int i = 0; i < languages.Count; i++)
            {
                var lang = languages[i];
                lang.Used = null;
                var translated = s.Compose(lang);
                if (lang.Used is not { } row || translated == text) continue;
                Fits(s, translated, fontsOf(row.File), () => new ContentPlace(row.File, row.Line, 1));
            }
        }
    }

    private void Fits(Shown s, string text, IReadOnlyList<Font> extraFonts, Func<ContentPlace> where)
    {
        if (string.IsNullOrEmpty(text)) return;
        var label = s.Label;
        var fallbacks = runtimes.TryGetValue(label, out var rt) ? UIFonts.For(rt).Fallbacks : null;
        var (beforeText, beforeSize) = (label.text, label.fontSize);
        int added = 0;
        var spills = new List<string>();
        try
        {
            if (fallbacks is not null) foreach (var f in extraFonts) { fallbacks.Add(f); added++; }
            label.text = text;
            foreach (var (w, h) in ScreenSizes)
            {
                var rect = RectTransform.CanvasRectOf(label.Transform, w, h, out float scale);
                if (rect.width <= 0 || rect.height <= 0) continue;
                // Laid out in screen pixels, at the size the window draws the font at for that screen.
                float boxW = rect.width * scale, boxH = rect.height * scale;
                label.fontSize = beforeSize * scale;
                var layout = label.GetLayout(boxW, boxH);
                float over = layout.Width - boxW, down = layout.Height - boxH;
                if (over <= Slack && down <= Slack) continue;
                var by = new List<string>();
                if (over > Slack) by.Add($"{over:0} px too wide");
                if (down > Slack) by.Add($"{down:0} px too tall");
                spills.Add($"at {w}x{h} it takes {layout.LineCount} line(s), {layout.Width:0} x {layout.Height:0} px, in a box of {boxW:0} x {boxH:0} px ({string.Join(", ", by)})");
            }
        }
        finally
        {
            label.text = beforeText;
            label.fontSize = beforeSize;
            if (fallbacks is not null) fallbacks.RemoveRange(fallbacks.Count - added, added);
        }
        if (spills.Count == 0) return;
        report.Error(where(), $"'{Short(text)}' spills out of {s.Box} ({label.SceneObject.Transform.Path}): {string.Join("; ", spills)}", s.Hint);
    }

    private static string Short(string text)
    {
        var one = text.Replace("\n", " / ", StringComparison.Ordinal);
        return one.Length <= 40 ? one : one[..37] + "...";
    }

    private ContentPlace Place(object? owner, string? field) =>
        places.Of(owner, field) ?? places.Of(owner) ?? new ContentPlace(owner is DataAsset a ? a.Name : owner?.GetType().Name ?? "?", 0, 0);

    /// <summary>The texts of one translation file by guid (the first row of a guid counts, as the game reads it), or the authored texts.</summary>
    private sealed class Language
    {
        private readonly Dictionary<string, TranslationRow>? rows;

        public Language(List<TranslationRow>? fileRows)
        {
            if (fileRows is null) return;
            rows = new(StringComparer.Ordinal);
            foreach (var r in fileRows) rows.TryAdd(r.Id, r);
        }

        /// <summary>The first row a composed text took a translation from.</summary>
        public TranslationRow? Used { get; set; }

        /// <summary>True when the file translates column <paramref name="column"/> of <paramref name="guid"/>.</summary>
        public bool Has(string? guid, int column) =>
            rows is not null && guid is not null && rows.TryGetValue(guid, out var r) && column < r.Texts.Length && r.Texts[column] is { Length: > 0 } t && t != "-";

        public string Text(string? guid, int column, string authored)
        {
            if (!Has(guid, column)) return authored;
            var r = rows![guid!];
            Used ??= r;
            return r.Texts[column].Replace("<LF>", "\n", StringComparison.Ordinal);
        }
    }
}
