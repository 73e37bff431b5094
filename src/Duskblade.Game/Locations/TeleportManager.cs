using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// The location map: one copy of <see cref="farmSceneTemplate"/> per FarmZone location, in
/// catalogue order (each spawned from <see cref="tileTemplate"/>), laid out in <see cref="countColumns"/> columns of equal width; each row hangs
/// below the row above, keeping the template's own spacing. When <see cref="rowsPerPage"/> is
/// set, every that many rows start a new page (a child of <see cref="pagesRoot"/>), which the
/// page buttons switch between. The template goes once the tiles are made.
/// </summary>
public sealed class TeleportManager : Component
{
    public int countColumns = 8;
    public MyLocationDatabase? database;
    /// <summary>The tile as the map lays it out (its placement is the one every copy starts from).</summary>
    public SceneObject? farmSceneTemplate;
    /// <summary>The registered template every tile is a copy of (the same tile as <see cref="farmSceneTemplate"/>).</summary>
    public string tileTemplate = "";
    /// <summary>Rows on one page; 0 puts every tile on one page.</summary>
    public int rowsPerPage;
    /// <summary>Where the pages go; the map's own object when not set.</summary>
    public SceneObject? pagesRoot;

    public float width;
    public List<MyLocationInfo> listInfo = new();
    public List<SceneObject> locations = new();
    public bool isMoreRow;

    /// <summary>The page objects made, in order.</summary>
    public List<SceneObject> Pages { get; } = new();

    /// <summary>Raised when the tiles are made (the page buttons follow the number of pages).</summary>
    public event Action? OnTilesBuilt;

    protected override void Start() => BuildTiles();

    public void BuildTiles()
    {
        if (farmSceneTemplate == null || countColumns <= 0)
        {
            Log.Warning("The location map has no tile template or no columns; it stays empty");
            return;
        }
        database ??= MyLocationDatabase.Instance();
        listInfo = database.GetListLocations(LocationType.FarmZone);
        width = 1f / countColumns;
        locations = new List<SceneObject>(listInfo.Count);
        int column = 0;
        int row = 0;
        var root = pagesRoot ?? Owner;
        SceneObject? page = null;
        var template = farmSceneTemplate.GetComponent<UIRect>();
        for (int i = 0; i < listInfo.Count; i++)
        {
            if (column == 0 && (page == null || (rowsPerPage > 0 && row % rowsPerPage == 0)))
            {
                page = World.CreateObject("Page " + (Pages.Count + 1), root);
                page.AddComponent<UiWidget>(w => w.Stretch());
                Pages.Add(page);
                isMoreRow = false;
            }
            var copy = World.Spawn(tileTemplate, parent: page);
            if (copy == null) break;
            copy.Name = "Location " + listInfo[i].lvl_num.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.SetActive(true);
            locations.Add(copy);
            var tile = copy.GetComponent<LocationInTeleport>();
            if (tile != null)
            {
                tile.locationInfo = listInfo[i];
                tile.LoadValues();
            }
            var rect = copy.GetComponent<UIRect>();
            if (rect != null && template != null)
            {
                rect.AnchorMin = new Vector2(width * column, template.AnchorMin.Y);
                rect.AnchorMax = new Vector2(width * (column + 1), template.AnchorMax.Y);
                if (isMoreRow)
                {
                    // Hangs below the tile above, the template's offset from the top repeated.
                    var above = locations[i - countColumns];
                    var aboveRect = above.GetComponent<UIRect>()!;
                    rect.Position = rect.Position with { Y = aboveRect.Position.Y + aboveRect.Size.Y + template.Position.Y };
                    if (tile != null) tile.tileAbove = above.GetComponent<LocationInTeleport>();
                }
            }
            if (column < countColumns - 1) column++;
            else
            {
                isMoreRow = true;
                column = 0;
                row++;
            }
        }
        World.Destroy(farmSceneTemplate);
        farmSceneTemplate = null;
        OnTilesBuilt?.Invoke();
    }
}
