using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>Shows the player's money; the label is rewritten only when the amount changes.</summary>
public sealed class MoneyInfoPanel : Component
{
    public Text? MoneyNum;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int money = DataMng.Instance.RoleSlotData.moneyNum;
        if (money == _shown || MoneyNum is null)
        {
            return;
        }

        _shown = money;
        MoneyNum.Value = money.ToString(CultureInfo.InvariantCulture);
    }
}
