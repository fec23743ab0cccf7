using Engine;

namespace Holdem.UI;

/// <summary>A press animation played on release from the style's controller, loaded when the button is created.</summary>
public class ButtonAnim : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public ButtonAnimEnum buttonAnimEnum = ButtonAnimEnum.Jelly;
    public ButtonAnimator? animator;
    public UIEvent onPointDownEvent { get; } = new();
    public UIEvent onPointUpEvent { get; } = new();

    // Start, not Awake: a layout sets the style after the component is added.
    protected override void Start()
    {
        animator ??= gameObject.RequireComponent<ButtonAnimator>();
        if (buttonAnimEnum == ButtonAnimEnum.None) return;
        var target = animator;
        ButtonAnimControllers.LoadAsync(ButtonAnimControllers.Prefix + buttonAnimEnum, c => { if (Alive(target)) target.runtimeAnimatorController = c; });
    }

    protected override void Awake() => animator = gameObject.RequireComponent<ButtonAnimator>();

    public void OnClick(ButtonAnimEnum style)
    {
        if (style == ButtonAnimEnum.None || animator?.runtimeAnimatorController == null) return;
        animator.Play("PressedFirstTime");
    }

    public virtual void OnPointerDown(PointerEventData eventData) => onPointDownEvent.Invoke();

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        onPointUpEvent.Invoke();
        OnClick(buttonAnimEnum);
    }
}

/// <summary>A press animation played when the code asks (<see cref="OnClick"/>), in whatever style it names.</summary>
public sealed class ButtonAnimManual : MonoBehaviour
{
    public ButtonAnimEnum buttonAnimEnum = ButtonAnimEnum.Jelly;
    public ButtonAnimator? animator;
    private static readonly Dictionary<ButtonAnimEnum, ButtonAnimController?> Cache = new();

    static ButtonAnimManual() => Holdem.Core.ClientStatics.RegisterReset(Cache.Clear);

    protected override void Awake() => animator = gameObject.RequireComponent<ButtonAnimator>();

    public void OnClick(ButtonAnimEnum style)
    {
        if (style == ButtonAnimEnum.None) return;
        animator ??= gameObject.RequireComponent<ButtonAnimator>();
        if (!Cache.TryGetValue(style, out var c)) Cache[style] = c = ButtonAnimControllers.For(style);
        animator.runtimeAnimatorController = c;
        animator.Play("PressedFirstTime");
    }
}
