namespace Hearthmerge.Engine.Input;

/// <summary>Delivered to the nearest node, from the hit node upwards, that implements it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
