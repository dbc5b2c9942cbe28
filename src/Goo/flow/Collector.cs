using System.Collections;
using System.Numerics;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The collect effect: one item per unit of reward scatters at the button that paid it, grows, and
/// flies on a bent path to the counter it feeds, crediting its unit on arrival; at the end the
/// canvas that started it runs its follow-up.
/// </summary>
public sealed class Collector : Component
{
    public enum ItemType
    {
        None = 0,
        Energy = 1,
        Goo = 2,
        GooInGamePlay = 3,
    }

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public Template? energy;
    public Template? goo;
    public Transform? energyEndPos;
    public Transform? gooEndPos;
    public Transform? canvas;
    public float completeTime = 0.6f;
    public float scaleUpTime = 0.25f;
    public float delayInMovementStart = 0.3f;
    public float delayInCreateItems = 0.05f;
    public float curveInMovement = 6f;
    public List<GameObject> createdItems = new();
    public ItemType itemType;

    /// <summary>Goo items of effects credited before they started (the away reward) that have not arrived yet.</summary>
    public int creditedGooInFlight;

    /// <summary>
    /// Starts an effect. Each effect keeps its own type, target and items, so two effects running at
    /// once (one ad paying two listeners) each credit what they were started for.
    /// </summary>
    public void StartCollectEffect(ItemType _itemType, Transform _startPos, int _amount) => StartCollectEffect(_itemType, _startPos, _amount, credited: false);

    /// <summary>
    /// Starts an effect; when <paramref name="credited"/>, the reward was credited and stored before
    /// it started (so a kill during the flight loses nothing) and the items only show it arriving.
    /// </summary>
    public void StartCollectEffect(ItemType _itemType, Transform _startPos, int _amount, bool credited)
    {
        itemType = _itemType;
        var (item, ending) = _itemType switch
        {
            ItemType.Energy => (energy, energyEndPos),
            ItemType.Goo or ItemType.GooInGamePlay => (goo, gooEndPos),
            _ => ((Template?)null, (Transform?)null),
        };
        if (credited && _itemType == ItemType.Goo)
        {
            creditedGooInFlight += Math.Max(0, _amount);
        }
        StartCoroutine(CreateItems(_itemType, item, _startPos, ending, _amount, credited));
    }

    /// <summary>Effects end with their object; none of their goo is in flight any more.</summary>
    protected override void OnDisable() => creditedGooInFlight = 0;

    /// <summary>The bend's direction: across the main direction of travel.</summary>
    public static Vector3 CurveVector(Vector3 from, Vector3 to) =>
        MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y) ? new Vector3(0f, 1f, 0f) : new Vector3(1f, 0f, 0f);

    private IEnumerator CreateItems(ItemType type, Template? item, Transform starting, Transform? ending, int amount, bool credited)
    {
        var items = new List<GameObject>();
        for (var i = 0; i < amount; i++)
        {
            if (item is null)
            {
                break;
            }
            var made = item.Make();
            if (canvas is not null)
            {
                made.transform.SetParent(canvas, false);
            }
            var p = starting.position;
            made.transform.position = new Vector3(p.X + GameRandom.Range(-25f, 25f), p.Y + GameRandom.Range(-25f, 25f), 0f);
            made.transform.localScale = Vector3.Zero;
            StartCoroutine(ScaleUp(made));
            items.Add(made);
            createdItems.Add(made);
            yield return new WaitForSeconds(delayInCreateItems);
        }
        if (credited && type == ItemType.Goo)
        {
            // Items that could not be made never arrive.
            creditedGooInFlight -= Math.Max(0, amount) - items.Count;
        }
        yield return new WaitForSeconds(delayInMovementStart);
        for (var i = 0; i < items.Count; i++)
        {
            StartCoroutine(Fly(items[i], type, ending, credited));
            yield return new WaitForSeconds(0.2f);
        }
        yield return new WaitForSeconds(completeTime);
        CollectionComplete(items);
    }

    private IEnumerator ScaleUp(GameObject made)
    {
        var t = 0f;
        while (t <= 1f)
        {
            t += Time.deltaTime / scaleUpTime;
            var s = Math.Clamp(t, 0f, 1f);
            if (Exists(made))
            {
                made.transform.localScale = new Vector3(s, s, s);
            }
            yield return EndOfFrame;
        }
    }

    private IEnumerator Fly(GameObject made, ItemType type, Transform? target, bool credited)
    {
        var t = 0f;
        var start = made.transform.position;
        var bend = GameRandom.Range(-curveInMovement, curveInMovement) * CurveVector(start, target?.position ?? start);
        while (true)
        {
            if (t > 1f)
            {
                made.SetActive(false);
                if (!credited)
                {
                    ItemCollectionManager(type);
                }
                else if (type == ItemType.Goo)
                {
                    creditedGooInFlight--;
                }
                yield break;
            }
            t += Time.deltaTime / completeTime;
            var end = target is not null && Exists(target.gameObject) ? target.position : start;
            made.transform.position = start + ((end - start) * Math.Clamp(t, 0f, 1f));
            if (t <= 0.5f)
            {
                start += bend;
            }
            yield return EndOfFrame;
        }
    }

    /// <summary>Credits one arrived item.</summary>
    private static void ItemCollectionManager(ItemType type)
    {
        var data = GameData.GD;
        if (!Exists(data))
        {
            return;
        }
        switch (type)
        {
            case ItemType.GooInGamePlay:
                data.totalBlackGoo = Stock.OneMore(data.totalBlackGoo);
                data.totalGooOnLevelStart = Stock.OneMore(data.totalGooOnLevelStart);
                Prefs.SetInt(Constant.TotalBlackGoo, Stock.OneMore(Prefs.GetInt(Constant.TotalBlackGoo, 0)));
                CanvasManager.UpdateGooIfAlive();
                break;
            case ItemType.Goo:
                data.totalBlackGoo = Stock.OneMore(data.totalBlackGoo);
                Prefs.SetInt(Constant.TotalBlackGoo, data.totalBlackGoo);
                break;
            case ItemType.Energy:
                data.currEnergy = Math.Clamp(Stock.OneMore(data.currEnergy), 0, data.totalEnergyRange);
                Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
                break;
        }
        // Bought units are the player's once credited, even if the game is closed a moment later.
        Prefs.Save();
    }

    private void CollectionComplete(List<GameObject> items)
    {
        while (items.Count > 0)
        {
            Destroy(items[0]);
            createdItems.Remove(items[0]);
            items.RemoveAt(0);
        }
        if (Exists(MenuCanvasManager.MC))
        {
            MenuCanvasManager.MC.AfterEffectManager();
        }
        else if (Exists(CanvasManager.CM))
        {
            CanvasManager.CM.AfterEffectManager();
        }
    }
}
