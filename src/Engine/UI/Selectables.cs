using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

/// <summary>
/// Base of the pressable widgets: an <see cref="Interactable"/> switch (also off when a canvas group above says
/// so), a target graphic tinted by state and a press scale applied while the pointer holds it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Vector3 _scaleBeforePress;
    private bool _interactable = true;

    /// <summary>The graphic tinted by state; defaults to the first graphic on the object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public Color32 PressedTint { get; set; } = new(200, 200, 200);

    public Color32 DisabledTint { get; set; } = new(128, 128, 128, 160);

    /// <summary>Scale while held (1 for none).</summary>
    public float PressScale { get; set; } = 1f;

    public bool IsPressed { get; private set; }

    /// <summary>False for a widget the keyboard and pad focus passes over (a full-screen click catcher).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Takes the focus first when its window comes to the top (else the top-left widget does).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// The widget shows by itself when it has the focus (the award card's highlight), so the first direction pressed
    /// after the pointer moves the focus at once instead of only showing the ring.
    /// </summary>
    public bool ShowsOwnFocus { get; set; }

    /// <summary>Interactable and no canvas group above forbids interaction.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!_interactable)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not null && g.IsActiveAndEnabled && !g.Interactable)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal override void Start()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable() => Release();

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractableInHierarchy || IsPressed)
        {
            return;
        }

        IsPressed = true;
        _scaleBeforePress = Transform.LocalScale;
        if (PressScale != 1f)
        {
            Transform.LocalScale = _scaleBeforePress * PressScale;
        }

        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data) => Release();

    private void Release()
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        if (PressScale != 1f)
        {
            Transform.LocalScale = _scaleBeforePress;
        }

        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic ?? GameObject?.GetComponent<Graphic>();
        if (g is not null)
        {
            g.StateTint = !_interactable ? DisabledTint : IsPressed ? PressedTint : Color32.White;
        }
    }
}

/// <summary>Runs <see cref="OnClick"/> when clicked while interactable; shrinks to <see cref="Selectable.PressScale"/> while held.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button()
    {
        PressScale = 0.92f;
    }

    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractableInHierarchy)
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch. In a <see cref="ToggleGroup"/> at most one is on (exactly one unless the group allows all off).</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (enabled/disabled with the value).</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        if (_isOn && _group is not null && !_group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected internal override void Start()
    {
        base.Start();
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }

    protected internal override void OnDestroy() => _group?.Remove(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (Checkmark is not null)
        {
            Checkmark.Enabled = value;
        }

        if (value)
        {
            _group?.NotifyOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}

/// <summary>Makes its toggles exclusive.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the one that is on may turn it off.</summary>
    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }

            return null;
        }
    }

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i] != on)
            {
                _toggles[i].IsOn = false;
            }
        }
    }
}
