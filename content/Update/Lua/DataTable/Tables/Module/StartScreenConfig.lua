-- What the start screen shows of the game's configuration.
return {
    harbours = 5,
}
