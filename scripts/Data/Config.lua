-- Sample settings read by the game module.
return {
  title = "quenzar",
  timerMs = 100,
  frames = 10,
}
