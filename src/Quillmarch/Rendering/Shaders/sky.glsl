VARYING vec3 vDirection;

#ifdef VERTEX
uniform vec3 uRight;
uniform vec3 uUp;
uniform vec3 uForward;

void main() {
    vec2 across = coverTarget() * 2.0 - 1.0;
    vDirection = uForward + uRight * across.x + uUp * across.y;
}
#else
void main() {
    vec3 direction = normalize(vDirection);
    float offSun = 1.0 - dot(direction, uToSun);
    // The halo dies out at the horizon, where the sky has to match the fog.
    float halo = 0.75 / (1.0 + offSun * 60.0) * clamp(direction.y * 8.0, 0.0, 1.0);
    float disc = clamp((0.0008 - offSun) * 6000.0, 0.0, 1.0);
    vec3 color = mix(min(skyColor(direction.y), 0.95), uSunColor.rgb * 0.95, halo);
    oColor = vec4(color + disc, 1.0);
}
#endif
