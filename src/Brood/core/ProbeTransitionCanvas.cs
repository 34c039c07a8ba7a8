/*
 * Accepts Close and Open calls and returns without doing anything.
 */
using Nest;
namespace Brood;
public sealed class TransitionCanvas : Script
{
    public void Close(float seconds, bool x) { }
    public void Open(float seconds, bool x) { }
}
