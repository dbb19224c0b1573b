namespace Host.Raylib;

/// <summary>Keeps the screen size of the window current while another device (a script) supplies the input.</summary>
public sealed class WindowScreenDevice(IInputDevice inner) : IInputDevice
{
    public void Poll(Input input, Screen screen, Time time)
    {
        RaylibScreen.Update(screen);
        inner.Poll(input, screen, time);
    }
}
