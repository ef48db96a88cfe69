namespace Dashblade.Game.Menu;

/// <summary>A menu object that reacts when the pointer is pressed on its collider.</summary>
public interface IMenuTappable
{
    void OnMouseDown();
}
