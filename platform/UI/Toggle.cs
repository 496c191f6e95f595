namespace DipDye.Platform;

/// <summary>An on/off control; its check graphic is shown only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic { get; set; }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            ShowCheck();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without telling the listeners (restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheck();
    }

    protected internal override void Start() => ShowCheck();

    protected override void Press() => isOn = !isOn;

    private void ShowCheck()
    {
        if (graphic is not null)
        {
            graphic.enabled = _isOn;
        }
    }
}
