/*
 * Start lays the pages out from the size of the scroll rect and records, per page, the content
 * position that centres it; everything later works by moving the content to one of those
 * positions. Buttons and finished drags both end in LerpToPage, which sets the target and the
 * current page, and Update then moves the content there over the following frames. A new drag
 * cancels a glide in progress. The selection icons follow the page nearest the content's position,
 * so during a glide they can differ from the current page. LevelSelect reads CurrentPage and
 * LevelUnlock to decide which level may start.
 */
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A scroll view of pages that always comes to rest with one page centred: the pages are laid side by side
/// (or one below the other), a drag snaps to the nearest page when it ends, a quick short swipe moves one page
/// on even when it ends short of half a page, the next and previous buttons glide one page, and a row of
/// icons marks the current page. The level select adds its level lock: pages above "LevelCompleted" show
/// their lock overlay and their buttons do nothing.
/// </summary>
public class SnapPageView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    /// <summary>
    /// Compared with how far the content moved, in anchoredPosition units.
    /// </summary>
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public GameObject prevButton;
    public GameObject nextButton;
    public Sprite unselectedPage;
    public Sprite selectedPage;
    public Transform pageSelectionIcons;
    /// <summary>
    /// One page's size along the scroll axis; a quick swipe this long or longer goes to the nearest
    /// page instead of one page on.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect _scrollRectComponent;
    private RectTransform _scrollRectRect;
    private RectTransform _container;
    private bool _horizontal = true;
    private int _pageCount;
    private int _currentPage;
    public int LevelUnlock;
    private bool _lerp;
    private Vector2 _lerpTo;
    /// <summary>
    /// Entry i is the content's anchoredPosition that centres page i, which is the negative of the
    /// page's own position inside the content.
    /// </summary>
    [NonSerialized] private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    /// <summary>
    /// Index of the icon now drawn as selected, or -1 while none is.
    /// </summary>
    private int _previousPageSelectionIndex = -1;
    [NonSerialized] private readonly List<Image> _pageSelectionImages = new();
    public Text levelName;
    /// <summary>The sound of every glide to a page.</summary>
    public AudioClip pageChange;

    public const string IconCountWarning = "Different count of pages and selection icons - will not show page selection";

    // "LEVEL 1".. made once: the title is written every frame
    [NonSerialized] private string[] titles = Array.Empty<string>();

    /// <summary>The page shown or glided to, from 0.</summary>
    public int CurrentPage => _currentPage;
    public int PageCount => _pageCount;

    /// <summary>
    /// The order matters: SetPage needs the recorded positions, and SetPageSelection does nothing
    /// until InitPageSelection has turned the icons on. If the early return is taken, _container
    /// stays null and the page count 0, which the other methods check before they touch the
    /// content.
    /// </summary>
    protected override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = transform as RectTransform;
        if (_scrollRectComponent == null || _scrollRectRect == null || _scrollRectComponent.content == null) return;
        _container = _scrollRectComponent.content;
        _pageCount = _container.childCount;
        // Horizontal wins when the scroll rect allows both directions or neither.
        _horizontal = _scrollRectComponent.horizontal || !_scrollRectComponent.vertical;

        titles = new string[_pageCount];
        for (int i = 0; i < _pageCount; i++) titles[i] = "LEVEL " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        _lerp = false;
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);

        if (nextButton != null)
        {
            var b = nextButton.GetComponent<Button>();
            if (b != null) b.onClick.AddListener(NextScreen);
        }
        if (prevButton != null)
        {
            var b = prevButton.GetComponent<Button>();
            if (b != null) b.onClick.AddListener(PreviousScreen);
        }

        LevelUnlock = PlayerPrefs.GetInt(StaticStrings.LEVELCOMPLETED, 0);
        CheckUnlockLevel();
    }

    /// <summary>Pages up to <see cref="LevelUnlock"/> are open; the others show their lock and how to open them.</summary>
    public void CheckUnlockLevel()
    {
        if (_container == null) return;
        for (int i = 0; i < _pageCount; i++)
        {
            var page = _container.GetChild(i);
            // Page i stands for level i + 1, so a LevelUnlock of 3 opens pages 0 to 2 and page 3
            // asks for level 4. At 0 every page is locked.
            bool open = i < LevelUnlock;
            if (page.childCount > 0)
            {
                // The lock overlay has to stay the page's first child, since it is found by
                // position and not by name.
                var overlay = page.GetChild(0);
                overlay.gameObject.SetActive(!open);
                var text = overlay.Find("Text");
                var label = text != null ? text.GetComponent<Text>() : null;
                if (!open && label != null)
                    label.text = "Passed Level " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " in endless mode to unlock";
            }
            var button = page.GetComponent<Button>();
            if (button != null) button.interactable = open;
        }
    }

    private void SetPagePositions()
    {
        int s = (int)(_horizontal ? _scrollRectRect.rect.width : _scrollRectRect.rect.height);
        int n = _pageCount;
        _fastSwipeThresholdMaxLimit = s;
        _container.sizeDelta = _horizontal ? new Vector2(s * n, 0) : new Vector2(0, s * n);
        _container.anchoredPosition = _horizontal ? new Vector2(s * n / 2, 0) : new Vector2(0, s * n / 2);
        _pagePositions.Clear();
        for (int i = 0; i < n; i++)
        {
            // Pages are spread evenly around the content's centre. With s = 400 and three pages,
            // the horizontal x values are -400, 0 and 400, so the content positions stored below
            // are 400, 0 and -400. Vertically the first page is at the top, with y 400, 0 and
            // -400.
            var at = _horizontal ? new Vector2(s / 2 - s * n / 2 + i * s, 0) : new Vector2(0, s * n / 2 - s / 2 - i * s);
            if (_container.GetChild(i) is RectTransform page) page.anchoredPosition = at;
            _pagePositions.Add(-at);
        }
    }

    /// <summary>Jumps to a page at once (no glide, no sound).</summary>
    private void SetPage(int page)
    {
        if (_pageCount == 0) return;
        page = Mathf.Clamp(page, 0, _pageCount - 1);
        _container.anchoredPosition = _pagePositions[page];
        _currentPage = page;
    }

    /// <summary>Glides to a page; the current page changes at once, the content follows over the next frames.</summary>
    private void LerpToPage(int page)
    {
        if (_pageCount == 0) return;
        page = Mathf.Clamp(page, 0, _pageCount - 1);
        _lerpTo = _pagePositions[page];
        _lerp = true;
        // Set before the content arrives, so two quick presses of next from page 0 lead to page 2.
        // At either end the clamp keeps the page, and the glide and its sound still run.
        _currentPage = page;
        var sound = SoundManager.instance;
        if (sound != null) sound.PlaySoundUnlimit(pageChange, sound.volumeSound);
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    protected override void Update()
    {
        if (levelName != null && _currentPage < titles.Length) levelName.text = titles[_currentPage];
        if (!_lerp || _container == null) return;
        // The share of the remaining distance covered this frame: at rate 10 a frame of 0.02 s
        // covers a fifth. The clamp stops a long frame from overshooting the target.
        float t = Mathf.Clamp01(decelerationRate * Time.deltaTime);
        var p = _container.anchoredPosition;
        var next = p + (_lerpTo - p) * t;
        _container.anchoredPosition = next;
        // Each step covers only part of the distance, so within half a unit (0.25 squared) the
        // content is put exactly on the page. Clearing the velocity keeps the scroll rect's
        // inertia from carrying it off again.
        if ((next - _lerpTo).sqrMagnitude < 0.25f)
        {
            _container.anchoredPosition = _lerpTo;
            _lerp = false;
            _scrollRectComponent.velocity = Vector2.zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    /// <summary>
    /// On a tie the lower index wins, because only a strictly smaller distance replaces the best
    /// one.
    /// </summary>
    private int GetNearestPage()
    {
        if (_pagePositions.Count == 0) return _currentPage;
        var at = _container.anchoredPosition;
        int nearest = _currentPage;
        float best = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = (_pagePositions[i] - at).sqrMagnitude;
            if (d < best) { best = d; nearest = i; }
        }
        return nearest;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        if (!_dragging)
        {
            // The first drag event, not the begin event, starts the swipe's clock and fixes its
            // starting position.
            _dragging = true;
            _timeStamp = Time.realtimeSinceStartup;
            _startPosition = _container.anchoredPosition;
        }
        else if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        var at = _container.anchoredPosition;
        // Positive means towards the next page: the content moved left, or up in a vertical view.
        float d = _horizontal ? _startPosition.x - at.x : at.y - _startPosition.y;
        float ad = MathF.Abs(d);
        // For pages 400 wide, moving the content from 0 to -120 within 0.2 s gives d = 120 and
        // goes one page on, although the nearest page is still the old one. A slower drag of that
        // length glides back.
        if (Time.realtimeSinceStartup - _timeStamp < fastSwipeThresholdTime && ad > fastSwipeThresholdDistance && ad < _fastSwipeThresholdMaxLimit)
        {
            if (d > 0) NextScreen();
            else PreviousScreen();
        }
        else LerpToPage(GetNearestPage());
        _dragging = false;
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage != null && selectedPage != null;
        if (!_showPageSelection) return;
        // Icons are looked up by page index, so the counts must match.
        if (pageSelectionIcons == null || pageSelectionIcons.childCount != _pageCount)
        {
            Debug.LogWarning(IconCountWarning);
            _showPageSelection = false;
            return;
        }
        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (int i = 0; i < pageSelectionIcons.childCount; i++)
            _pageSelectionImages.Add(pageSelectionIcons.GetChild(i).GetComponent<Image>());
    }

    private void SetPageSelection(int page)
    {
        // Called on every frame of a glide and during drags, so an unchanged page returns at once.
        if (!_showPageSelection || page == _previousPageSelectionIndex) return;
        if (_previousPageSelectionIndex >= 0 && unselectedPage != null)
        {
            var old = _pageSelectionImages[_previousPageSelectionIndex];
            if (old != null) { old.sprite = unselectedPage; old.SetNativeSize(); }
        }
        if (selectedPage != null && page >= 0 && page < _pageSelectionImages.Count)
        {
            var icon = _pageSelectionImages[page];
            if (icon != null) { icon.sprite = selectedPage; icon.SetNativeSize(); }
        }
        _previousPageSelectionIndex = page;
    }
}
