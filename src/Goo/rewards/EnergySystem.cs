using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>An energy panel: the cap and the costs, and spending energy with its deduction animation.</summary>
public sealed class EnergySystem : Component
{
    public static EnergySystem? instance;

    public UiLabel? currEnergyUI;
    public UiLabel? deductEnergyUI;
    public GameObject? deductEnergy;
    public int buyEnergyAmount = 4;
    public int totalEnergyRange = 20;
    public int deductEnergyAmount = 4;

    private int shownEnergy = int.MinValue;
    private int shownRange;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void Update()
    {
        var data = GameData.GD;
        if (currEnergyUI is null || !Exists(data) || (data!.currEnergy == shownEnergy && totalEnergyRange == shownRange))
        {
            return;
        }
        shownEnergy = data.currEnergy;
        shownRange = totalEnergyRange;
        currEnergyUI.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{shownEnergy}/{shownRange}");
    }

    public void EnergyCollectedAfterEffect() => MenuCanvasManager.MC?.buyEnergyPopUp?.SetActive(false);

    /// <summary>Shows the panel, plays the deduction animation and spends the energy; callers check availability first.</summary>
    public void DeductEnergy(int ammount)
    {
        gameObject.SetActive(true);
        if (deductEnergyUI is not null)
        {
            deductEnergyUI.text = ammount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        deductEnergy?.SetActive(true);
        var data = GameData.GD!;
        data.currEnergy -= ammount;
        Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
    }
}
