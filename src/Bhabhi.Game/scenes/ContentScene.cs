using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Art;
using Bhabhi.Game.Services.Content;

namespace Bhabhi.Game.Scenes;

/// <summary>
/// A scene of its own ("Content") with the content components at work: the picture bundle
/// downloaded from the room server with a progress bar (its template appears in the world), a
/// slide show of the card Aces and the bundle's pictures with Play and Pause, and the quotations
/// list. The card game never loads it; <c>--scene Content</c> does.
/// </summary>
public static class ContentScene
{
    public const string Name = "Content";

    public static SceneRegistry Register(SceneRegistry registry) => registry.Add(Name, Build);

    private static void Build(Device device, Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromHex("#0E3B2C");

        var canvas = Ui.Canvas("ContentCanvas");
        Ui.Text(canvas, "Title", "Downloaded content", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(700, 50), new Vector2(0, -70));

        var bundle = new SceneObject("DownloadBundle").AddComponent<DownloadBundle>();
        bundle.version = 1;
        bundle.loadPictures = true;
        var bar = Ui.Image(canvas, "Progress", null, UiTheme.Accent).At(new Vector2(0.5f, 1), new Vector2(500, 10), new Vector2(0, -128));
        bar.FillAmount = 0;
        bundle.progressBar = bar;
        bundle.progressText = Ui.Text(canvas, "ProgressText", "", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(500, 28), new Vector2(0, -142));
        new SceneObject("MyBehaviour").AddComponent<MyBehaviour>();

        // The slide show: the Aces from the start, the bundle's pictures once they have arrived.
        var slidePanel = Ui.Panel(canvas, "SlidePanel", new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        slidePanel.Rect().SizeDelta = new Vector2(300, 380);
        slidePanel.Rect().AnchoredPosition = new Vector2(200, -40);
        var slideImage = Ui.Image(slidePanel, "Slides", CardArt.Sprite(CardCatalogueScene.Face(CardReading.AceOfSpades)))
            .At(new Vector2(0.5f, 1), new Vector2(200, 260), new Vector2(0, -24));
        var show = slideImage.SceneObject.AddComponent<AssignSptrite>();
        show._flag = true;
        Ui.Button(slidePanel, "PlayButton", "Play", show.LoadMore, UiTheme.Success, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(120, 44), new Vector2(-68, 24));
        Ui.Button(slidePanel, "PauseButton", "Pause", show.PauseLoadMore, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(120, 44), new Vector2(68, 24));
        var aces = new SceneObject("TestAssetBundle").AddComponent<TestAssetBundle>();
        foreach (int id in new[] { CardReading.AceOfSpades, 0, 13, 26 }) aces._sprites.Add(CardArt.Sprite(CardCatalogueScene.Face(id)));
        new SceneObject("BundleToSlides").AddComponent<BundlePicturesToSlides>().Set(bundle, show);

        // The quotations.
        var quotesPanel = Ui.Panel(canvas, "QuotesPanel", new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        quotesPanel.Rect().SizeDelta = new Vector2(520, 380);
        quotesPanel.Rect().AnchoredPosition = new Vector2(-300, -40);
        Ui.Text(quotesPanel, "QuotesHeading", "Quotations", 26, Color.White).At(new Vector2(0.5f, 1), new Vector2(480, 36), new Vector2(0, -16));
        var quotesText = Ui.Text(quotesPanel, "Quotes", "Loading...", 18, UiTheme.TextColor, TextAlign.UpperLeft)
            .At(new Vector2(0.5f, 1), new Vector2(470, 310), new Vector2(0, -60));
        var quotes = new SceneObject("TestJSon").AddComponent<TestJSon>();
        new SceneObject("QuotesView").AddComponent<QuotesView>().Set(quotes, quotesText);
    }

    /// <summary>Appends the downloaded bundle's pictures to the slide show once they have arrived.</summary>
    private sealed class BundlePicturesToSlides : Component
    {
        private DownloadBundle? _bundle;
        private AssignSptrite? _show;

        public void Set(DownloadBundle bundle, AssignSptrite show) => (_bundle, _show) = (bundle, show);

        protected override void OnFrame()
        {
            if (_bundle is not { IsDone: true } bundle || _show is null) return;
            _show._sprites.AddRange(bundle.Pictures);
            _show.StartShow();
            Enabled = false;
        }
    }

    /// <summary>Shows the quotations as they are, or why there are none.</summary>
    private sealed class QuotesView : Component
    {
        private TestJSon? _quotes;
        private Text? _text;

        public void Set(TestJSon quotes, Text text) => (_quotes, _text) = (quotes, text);

        protected override void OnFrame()
        {
            if (_quotes is null || _text is null) return;
            _text.Value = _quotes.QuestionList.Count > 0
                ? string.Join("\n\n", _quotes.QuestionList.Take(5).Select(q => $"\u201C{q.Quote}\u201D\n    \u2014 {q.Author}"))
                : _quotes.IsDone ? "The quotations could not be loaded." : "Loading...";
        }
    }
}
