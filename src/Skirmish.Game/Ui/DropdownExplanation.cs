/*
 * Listens from Awake to OnDestroy, not only while enabled, because the handler switches off its
 * own object and must still hear the change that shows it again.
 */
namespace Skirmish.Game.Ui;

/// <summary>Shown exactly while the drop-down among its parents has the value <see cref="item"/>.</summary>
public class DropdownExplanation : Behaviour
{
    public int item;
    public Dropdown? dropdown;

    public override void Awake()
    {
        dropdown = transform.parent ? transform.parent!.gameObject.GetComponentInParent<Dropdown>() : null;
        if (dropdown == null) return;
        dropdown.onValueChanged.AddListener(OnValueChanged);
        // The listener hears only later changes, so the present value is applied here.
        OnValueChanged(dropdown.value);
    }

    public override void OnDestroy()
    {
        if (dropdown != null) dropdown.onValueChanged.RemoveListener(OnValueChanged);
    }

    void OnValueChanged(int value) => gameObject.SetActive(value == item);
}
